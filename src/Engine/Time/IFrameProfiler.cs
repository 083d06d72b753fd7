namespace TapRally.Engine;

/// <summary>
/// Told where each part of a frame begins, for a tool that times them (the engine itself keeps
/// no clock). Each part lasts until the next one begins; <see cref="FramePhase.Outside"/> begins
/// when the frame ends.
/// </summary>
public interface IFrameProfiler
{
    void Enter(FramePhase phase);
}
