using Microsoft.Extensions.Logging;
using Raylib_cs;
using TapRally.Engine;

namespace TapRally.Desktop.Audio;

/// <summary>The sound device. Without one the game runs silently, after one log line.</summary>
internal sealed class AudioOutput : IDisposable
{
    private readonly bool _ready;

    public AudioOutput(ILogger logger)
    {
        AlsaQuiet.Apply();
        Raylib.InitAudioDevice();
        _ready = Raylib.IsAudioDeviceReady();
        if (!_ready)
        {
            logger.LogInformation("no sound device: the game runs silently");
        }
    }

    public void Update(World world) => _ = world;

    public void Dispose()
    {
        if (_ready)
        {
            Raylib.CloseAudioDevice();
        }
    }
}
