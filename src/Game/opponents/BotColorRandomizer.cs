using TapRally.Engine;
using TapRally.Engine.Rendering;

/// <summary>
/// Repaints every bot in the scene once, before the first frame, with a colour pair drawn for
/// that bot: parts in a light reference colour (<see cref="bodyRed"/>, <see cref="bodyGreen"/>)
/// take the pair's light colour, parts in a dark one (<see cref="bodyDarkRed"/>,
/// <see cref="bodyDarkGreen"/>) its dark colour, and every other part keeps its own. The bots'
/// templates wear the reference colours; the player's car never does and is not touched.
/// </summary>
/// <remarks>
/// Each renderer's own material copies are repainted, so a template's shared materials never
/// change. With fewer than two <see cref="vehicleColors"/> a bot with a reference part would draw
/// a pair that does not exist; the scene gives at least one pair.
/// </remarks>
public class BotColorRandomizer : Behaviour
{
    /// <summary>Two colours are the same when the sum of the squares of their channel differences is below this.</summary>
    internal const float SameColourSquared = 1e-10f;

    public Material? bodyRed;
    public Material? bodyDarkRed;
    public Material? bodyGreen;
    public Material? bodyDarkGreen;

    /// <summary>Colour pairs: the light colour of pair k at index 2k, its dark colour at 2k + 1.</summary>
    public Color[] vehicleColors = [];

    /// <summary>The colours match within <see cref="SameColourSquared"/> over red, green, blue and opacity.</summary>
    internal static bool SameColour(Color a, Color b)
    {
        var r = a.R - b.R;
        var g = a.G - b.G;
        var bl = a.B - b.B;
        var o = a.A - b.A;
        return (r * r) + (g * g) + (bl * bl) + (o * o) < SameColourSquared;
    }

    protected override void Start()
    {
        var materials = new List<Material>();
        var renderers = new List<MeshRenderer>();
        foreach (var bot in World.FindObjectsOfType<BotVehicle>())
        {
            materials.Clear();
            renderers.Clear();
            bot.GameObject.GetComponentsInChildren(renderers);
            foreach (var renderer in renderers)
            {
                renderer.GetMaterials(materials);
            }

            Repaint(materials, World.Random.Range(0, vehicleColors.Length / 2));
        }
    }

    private void Repaint(List<Material> materials, int pair)
    {
        foreach (var material in materials)
        {
            var colour = material.Color;
            var light = SameColour(colour, bodyRed!.Color) || SameColour(colour, bodyGreen!.Color);
            var dark = SameColour(colour, bodyDarkRed!.Color) || SameColour(colour, bodyDarkGreen!.Color);
            if (light)
            {
                material.Color = vehicleColors[2 * pair];
            }
            else if (dark)
            {
                material.Color = vehicleColors[(2 * pair) + 1];
            }
        }
    }
}
