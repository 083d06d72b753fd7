namespace TapRally.Game.Content;

/// <summary>What a track prop is; loose props get the "%physics" marker in their object's name.</summary>
public enum TrackPropKind
{
    /// <summary>A loose traffic cone ("%physics").</summary>
    Cone,

    /// <summary>A loose oil barrel ("%physics").</summary>
    Barrel,

    /// <summary>A roadside billboard on two posts ("%billboard": cars pass through it).</summary>
    Billboard,

    /// <summary>A flat pond on the ground ("%water": no collider, no shadow).</summary>
    Water,
}
