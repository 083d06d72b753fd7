/*
 * Tests components that put objects in place: a prefab placer, position and rotation offsets that
 * follow a target, a camera kept at an offset, and anchor presets for interface rectangles. Most
 * tests build objects in a world, step it by whole frames and read the transforms afterwards, so
 * the number of steps and the moment a target is moved are part of what is tested. RowPlacer
 * records the order in which the placer asks for its values, and Mover supplies a target that
 * moves during updates.
 */
using System.Numerics;
using Keldra.LevelGeneration;
using Keldra.Tools;
using Keldra.UI;
using TapRally.Engine;
using TapRally.Engine.UI;

namespace TapRally.Game.Tests.Tools;

public class PlacementTests
{
    private const double Frame = 1.0 / 60.0;

    private readonly World _world = new();

    [Theory]
    [InlineData(0)]
    [InlineData(5)]
    public void A_placer_places_its_count_of_copies_before_the_first_frame_at_the_positions_it_is_given(int count)
    {
        var cone = new Template("cone", static _ => { });
        var crate = new Template("crate", static _ => { });
        var placer = _world.CreateObject("placer").AddComponent<RowPlacer>();
        placer.Templates = [cone, crate];
        placer.placementCount = count;

        _world.Step(Frame);
        // Raised after the first step to show that placement happens once: the second step must
        // not add copies to reach 9.
        placer.placementCount = 9;
        _world.Step(Frame);

        Assert.Equal(count, placer.Placed.Count);
        // For each copy the placer asks for template, position and rotation, in that order and
        // before going on to the next copy; five copies give fifteen calls.
        Assert.Equal(Enumerable.Repeat(new[] { "prefab", "position", "rotation" }, count).SelectMany(c => c), placer.Calls);
        for (var i = 0; i < count; i++)
        {
            var copy = placer.Placed[i];
            // Copies are roots of the scene and not children of the placer, so moving the placer
            // later does not carry them along.
            Assert.Null(copy.Transform.Parent);
            Assert.Equal(new Vector3(i * 2f, 0f, 0f), copy.Transform.Position);
            Assert.Contains(copy.Name, new[] { "cone(Clone)", "crate(Clone)" });
        }
    }

    [Fact]
    public void A_placer_draws_each_template_from_the_world_random_numbers()
    {
        var names = new List<string>();
        // The repeated seed must reproduce the same sequence, and the different seed must change
        // it. Thirty draws leave ample room for each of the three templates to appear.
        foreach (var seed in new[] { 3, 3, 4 })
        {
            var world = new World(new WorldOptions { Seed = seed });
            var placer = world.CreateObject("placer").AddComponent<RowPlacer>();
            placer.Templates = [new Template("a", static _ => { }), new Template("b", static _ => { }), new Template("c", static _ => { })];
            placer.placementCount = 30;
            world.Step(Frame);
            // A copy is named after its template, so the first letter tells which one was drawn.
            names.Add(string.Concat(placer.Placed.Select(p => p.Name[0])));
        }

        Assert.Equal(names[0], names[1]);
        Assert.NotEqual(names[0], names[2]);
        Assert.All("abc", letter => Assert.Contains(letter, names[0]));
    }

    [Fact]
    public void A_position_offset_follows_the_target_from_the_next_frame_and_freezes_while_disabled()
    {
        var target = _world.CreateObject("target").Transform;
        var follower = _world.CreateObject("follower");
        follower.Transform.Position = new Vector3(0f, 0f, -2f);
        PositionOffset offset = null!;
        // The component gets its target within the same Build call that adds it. The offset, (0,
        // 0, -2), is taken while the target is still at the origin; taken after the move below, it
        // would be (-5, 0, -2) and the follower would stay where it is.
        _world.Build(() =>
        {
            offset = follower.AddComponent<PositionOffset>();
            offset.target = target;
        });

        // Enabled between frames: the next frame's pass is the first to follow.
        target.Position = new Vector3(5f, 0f, 0f);
        Assert.Equal(new Vector3(0f, 0f, -2f), follower.Transform.Position);
        _world.Step(Frame);
        Assert.Equal(new Vector3(5f, 0f, -2f), follower.Transform.Position);

        offset.Enabled = false;
        target.Position = new Vector3(9f, 0f, 0f);
        // Two frames pass while the component is disabled, so a routine that runs on for one more
        // frame would be noticed.
        _world.Step(2, Frame);
        Assert.Equal(new Vector3(5f, 0f, -2f), follower.Transform.Position);

        // Enabled again it keeps the offset it has now.
        offset.Enabled = true;
        // The follower stayed at x = 5 while the target went to 9, hence -4. When the target then
        // moves to (10, 1, 0), the follower lands at (6, 1, -2) and does not jump back to its
        // first offset.
        Assert.Equal(new Vector3(-4f, 0f, -2f), offset.positionOffset);
        target.Position = new Vector3(10f, 1f, 0f);
        _world.Step(2, Frame);
        Assert.Equal(new Vector3(6f, 1f, -2f), follower.Transform.Position);
    }

    [Fact]
    public void A_follower_switched_off_and_on_again_keeps_one_routine()
    {
        var target = _world.CreateObject("target").Transform;
        var follower = _world.CreateObject("follower");
        PositionOffset position = null!;
        RotationOffset rotation = null!;
        _world.Build(() =>
        {
            position = follower.AddComponent<PositionOffset>();
            position.target = target;
            rotation = follower.AddComponent<RotationOffset>();
            rotation.target = target;
        });
        _world.Step(Frame);
        // Taken after the first frame as the baseline, which is one routine for each of the two
        // components.
        var running = _world.Timing.RunningCount;

        // If switching off left the old routine alive, each round would add two, and five rounds
        // would bring the count from 2 to 12.
        for (var i = 0; i < 5; i++)
        {
            position.Enabled = false;
            rotation.Enabled = false;
            _world.Step(Frame);
            position.Enabled = true;
            rotation.Enabled = true;
            _world.Step(Frame);
        }

        Assert.Equal(2, running);
        Assert.Equal(running, _world.Timing.RunningCount);
        target.Position = new Vector3(3f, 0f, 0f);
        _world.Step(Frame);
        // Both objects started at the origin, so the offset is zero and the follower ends exactly
        // on the target. This shows that the remaining routine still works.
        Assert.Equal(new Vector3(3f, 0f, 0f), follower.Transform.Position);
    }

    [Fact]
    public void A_rotation_offset_turns_with_its_target_and_leaves_the_position_alone()
    {
        var target = _world.CreateObject("target").Transform;
        var follower = _world.CreateObject("follower");
        // The pitch makes the order of multiplication matter: the target's turn must act about the
        // world's vertical axis and not about the follower's tilted one.
        follower.Transform.Rotation = Rotation.Euler(30f, 0f, 0f);
        follower.Transform.Position = new Vector3(1f, 2f, 3f);
        _world.Build(() => follower.AddComponent<RotationOffset>().target = target);

        target.Rotation = Rotation.Euler(0f, 90f, 0f);
        _world.Step(2, Frame);

        // Turned by the same 90 degrees about the world vertical.
        var expected = Rotation.AngleAxis(90f, Vector3.UnitY) * Rotation.Euler(30f, 0f, 0f);
        // Compared by angle because composed quaternions carry rounding errors.
        Assert.True(Rotation.Angle(expected, follower.Transform.Rotation) < 0.01f);
        Assert.Equal(new Vector3(1f, 2f, 3f), follower.Transform.Position);
    }

    [Fact]
    public void An_offset_camera_copies_the_target_moves_after_each_frame_and_never_turns()
    {
        var target = _world.CreateObject("target").AddComponent<Mover>();
        target.Transform.Position = new Vector3(1f, 0f, 1f);
        var camera = _world.CreateObject("camera");
        camera.Transform.Position = new Vector3(1f, 5f, -7f);
        camera.Transform.Rotation = Rotation.Euler(20f, 0f, 0f);
        camera.AddComponent<OffsettedCameraController>().target = target.Transform;

        // Mover shifts the target by one unit in each update. A camera placed before the updates
        // would trail by that unit, at -9 on z from the target where -8 is expected.
        _world.Step(3, Frame);

        // The target moved in its updates; the camera is placed after them, in the same frame.
        Assert.Equal(target.Transform.Position + new Vector3(0f, 5f, -8f), camera.Transform.Position);
        // Exact equality is possible because the camera's rotation is not recomputed.
        Assert.Equal(Rotation.Euler(20f, 0f, 0f), camera.Transform.Rotation);
    }

    [Theory]
    [InlineData("top", 0.5f, 1f)]
    [InlineData("middle", 0.5f, 0.5f)]
    [InlineData("bottom", 0.5f, 0f)]
    public void An_anchor_preset_sets_both_anchors_and_keeps_the_pivot_centred(string preset, float x, float y)
    {
        var rect = (RectTransform)_world.CreateUiObject("label").Transform;
        // Starts with stretched anchors and a corner pivot, values that differ from the expected
        // ones in all three rows, so a property the preset fails to set is caught.
        rect.Set(Vector2.Zero, Vector2.One, Vector2.Zero, new Vector2(10f, 10f), Vector2.Zero);

        rect.ToAnchorPreset(preset switch
        {
            "top" => AnchorPreset.TopCenter,
            "middle" => AnchorPreset.MiddleCenter,
            _ => AnchorPreset.BottomCenter,
        });

        Assert.Equal(new Vector2(x, y), rect.AnchorMin);
        Assert.Equal(new Vector2(x, y), rect.AnchorMax);
        Assert.Equal(new Vector2(0.5f, 0.5f), rect.Pivot);
    }

    /// <summary>Copies in a row along x, 2 units apart, noting the order of the calls.</summary>
    private sealed class RowPlacer : PrefabPlacer
    {
        public List<string> Calls { get; } = [];

        /// <summary>
        /// Opens the base class's list of placed copies to the tests.
        /// </summary>
        public IReadOnlyList<GameObject> Placed => PlacedPrefabs;

        public Template[] Templates
        {
            set => prefabs = value;
        }

        protected override Template NextPrefab()
        {
            Calls.Add("prefab");
            return base.NextPrefab();
        }

        protected override Vector3 NextPosition()
        {
            Calls.Add("position");
            // Relies on the base class adding a copy to PlacedPrefabs only after asking for its
            // position: the count is 0 for the first copy, 1 for the second, giving x = 0, 2, 4.
            return new Vector3(PlacedPrefabs.Count * 2f, 0f, 0f);
        }

        protected override Quaternion NextRotation()
        {
            // Only notes the call; the rotation itself still comes from the base class.
            Calls.Add("rotation");
            return base.NextRotation();
        }
    }

    private sealed class Mover : Behaviour
    {
        /// <summary>
        /// Moves a fixed step per update whatever the frame time, so a lag of one frame shows as
        /// exactly one unit.
        /// </summary>
        protected internal override void Update() => Transform.Position += new Vector3(0f, 0f, 1f);
    }
}
