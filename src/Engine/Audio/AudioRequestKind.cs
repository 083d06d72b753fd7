namespace TapRally.Engine.Audio;

public enum AudioRequestKind
{
    /// <summary>Start (or restart) the source's own voice with its clip.</summary>
    Play,

    /// <summary>Play a clip once over whatever the source plays.</summary>
    PlayOneShot,

    /// <summary>Stop everything the source plays, one-shots included.</summary>
    Stop,
}
