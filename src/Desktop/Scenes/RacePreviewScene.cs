using System.Numerics;
using TapRally.Engine;
using TapRally.Game.Content;

namespace TapRally.Desktop.Scenes;

/// <summary>
/// What "race" shows until the game registers its race: the cars lined up on a ring track seen
/// from the follow camera's place, the steering wheel and the tap hint. Nothing moves.
/// </summary>
internal static class RacePreviewScene
{
    public const float TrackRadius = 60f;

    public static void Build(World world)
    {
        SceneKit.LightAndFog(world, fog: true);
        SceneKit.MeshObject(world, "ground", SceneKit.Ground(600f), [new Engine.Rendering.Material("dirt", SceneKit.Grass)]);
        SceneKit.MeshObject(world, "track", SceneKit.RingRoad(TrackRadius, 12f, 96), [new Engine.Rendering.Material("road", SceneKit.Asphalt), new Engine.Rendering.Material("kerb", Color.White)]);

        // The cars stand on the track's right-hand side, heading along +z, the player last.
        var mesh = CarArt.CreateMesh();
        for (var i = 0; i < 4; i++)
        {
            var lane = i % 2 == 0 ? -2.5f : 2.5f;
            SceneKit.Car(world, $"bot {i + 1}", mesh, CarArt.BotPaints[i], new Vector3(TrackRadius + lane, 0f, 8f + (i * 7f)), 0f);
        }

        var player = SceneKit.Car(world, "player", mesh, CarArt.PlayerPaint, new Vector3(TrackRadius, 0f, 0f), 0f);
        player.Tag = "Player";
        SceneKit.Camera(world, "follow camera", player.Transform.Position + new Vector3(0f, 4.5f, -9f), player.Transform.Position + new Vector3(0f, 1f, 6f), 60f);

        var canvas = SceneKit.ScreenCanvas(world, "interface");
        SceneKit.Picture(world, "steering wheel", canvas.Transform, Pictures.SteeringWheel(), new Vector2(0.5f, 0f), new Vector2(230f, 230f), new Vector2(0f, 150f));
        var hint = SceneKit.Label(world, "tap hint", canvas.Transform, "Tap to start", 40, new Vector2(0.5f, 0.5f), new Vector2(500f, 80f), new Vector2(0f, 120f));
        hint.GameObject.AddComponent<Engine.UI.Outline>().EffectDistance = new Vector2(2f, -2f);
    }
}
