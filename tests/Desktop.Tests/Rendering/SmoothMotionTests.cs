using System.Numerics;
using TapRally.Desktop.Rendering;
using TapRally.Engine;
using TapRally.Engine.Rendering;
using TapRally.Game.Content;

namespace TapRally.Desktop.Tests.Rendering;

/// <summary>
/// What the renderer draws of a real race, at frame rates other than the 50 Hz of physics: seen
/// from the drawn follow camera, every car's body and a fixed point of the track move smoothly.
/// A car drawn where the last physics step left it, under a camera that is blended, jumps back
/// about one step's travel (0.3 to 0.5 m at race speed) every few frames.
/// </summary>
public sealed class SmoothMotionTests
{
    /// <summary>Largest change of frame-to-frame travel seen from the camera, in metres; racing and turning stay well inside it.</summary>
    private const float MaxJerkMetres = 0.1f;

    [Theory]
    [InlineData(40)]
    [InlineData(60)]
    [InlineData(144)]
    public void CarsAndTheFollowCameraMoveWithoutJudder(int framesPerSecond)
    {
        var world = new World(new WorldOptions { Seed = 1 });
        new RaceScene(TrackCatalog.Load()).Register(world);
        var driver = new RaceDriver(world, RaceScene.Name);
        var poses = new PoseInterpolator();
        poses.Attach(world);

        // From 5 s, well after the start, to 12 s of game time: every car is racing.
        var seen = new List<Vector3[]>();
        MeshRenderer[] bodies = [];
        Vector3 fixedPoint = default;
        for (var frame = 0; frame < framesPerSecond * 12; frame++)
        {
            driver.BeforeFrame();
            world.Step(1.0 / framesPerSecond);
            poses.BeginFrame();
            if (frame < framesPerSecond * 5)
            {
                continue;
            }

            if (bodies.Length == 0)
            {
                bodies = [.. world.FindObjectsOfType<MeshRenderer>().Where(r => r.GameObject.Name == "body")];
                fixedPoint = world.FindWithTag("Player")!.Transform.Position + new Vector3(0f, 0f, 30f);
            }

            poses.Get(world.FindWithTag("Player")!.GetComponentInChildren<Camera>()!.Transform, out var eye, out var look);
            Matrix4x4.Invert(Matrix4x4.CreateFromQuaternion(look) * Matrix4x4.CreateTranslation(eye), out var toCamera);
            var points = new Vector3[bodies.Length + 1];
            for (var i = 0; i < bodies.Length; i++)
            {
                points[i] = Vector3.Transform(poses.WorldMatrix(bodies[i].Transform).Translation, toCamera);
            }

            points[^1] = Vector3.Transform(fixedPoint, toCamera);
            seen.Add(points);
        }

        Assert.Equal(5, bodies.Length);
        for (var p = 0; p <= bodies.Length; p++)
        {
            var worst = 0f;
            for (var i = 2; i < seen.Count; i++)
            {
                worst = MathF.Max(worst, (seen[i][p] - (2 * seen[i - 1][p]) + seen[i - 2][p]).Length());
            }

            var what = p < bodies.Length ? $"car {p}" : "a fixed point";
            Assert.True(worst < MaxJerkMetres, $"{what} at {framesPerSecond} fps: travel changes by {worst:0.000} m between frames");
        }

        // The cars did move: a still scene would pass the check above by itself.
        Assert.True((seen[^1][^1] - seen[0][^1]).Length() > 20f, "the camera travelled");
    }
}
