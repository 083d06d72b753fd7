using Keldra.GameManagement;
using TapRally.Engine;
using TapRally.Engine.Rendering;

/// <summary>
/// Gives each race one of the scene's looks (<see cref="SceneryLook"/>): the main camera's sky, the
/// sun's and the ambient light's colours, and a tint over the track's ground; after the player
/// completes a level the next race takes another look at random.
/// </summary>
/// <remarks>
/// It must be enabled after the race set-up has made the track and the player's car (the scene
/// creates it after the level manager), since it recolours what they carry.
/// </remarks>
public class SceneryDesignManager : DesignManagerBase
{
    /// <summary>The name of the track's ground object, whose colour the look tints.</summary>
    public const string GroundName = "Ground";

    protected override void Start() =>
        World.FindWithTag("Player")!.GetComponentInChildren<RaceVehicle>()!.LevelCompleted += OnLevelCompleted;

    protected override void ApplySetting()
    {
        if (Setting is not SceneryLook look)
        {
            return;
        }

        if (World.FindWithTag(Camera.MainCameraTag)?.GetComponent<Camera>() is { } camera)
        {
            camera.BackgroundColor = look.skyColor;
        }

        foreach (var light in World.FindObjectsOfType<Light>())
        {
            if (light.Type == LightType.Directional)
            {
                light.Color = look.sunColor;
            }
        }

        if (World.FindObjectOfType<RenderSettings>() is { } render)
        {
            render.AmbientColor = look.ambientColor;
        }

        var track = World.FindWithTag(TapRally.Game.Content.TrackBuilder.TrackTag);
        if (track?.Transform.Find(GroundName)?.GameObject.GetComponent<MeshRenderer>() is { } ground)
        {
            // The renderer's own copy of its material: the track template's shared one stays as it is.
            var trackColour = ground.SharedMaterial!.Color;
            ground.Material.Color = trackColour * look.groundTint;
        }
    }
}
