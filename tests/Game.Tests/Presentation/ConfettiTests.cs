/*
 * Checks that finishing the race brings up two confetti emitters beside the player's progress
 * point, and that they keep following it. The test plays a race through PresentationRig, finishes
 * the player, then moves the car back to mid-track and looks at the same two objects again.
 */
using System.Numerics;
using TapRally.Game.Tests.Support;

namespace TapRally.Game.Tests.Presentation;

public class ConfettiTests
{
    [Fact]
    public void At_the_finish_two_emitters_hover_either_side_of_the_players_progress_point_facing_it()
    {
        var rig = new PresentationRig();
        rig.Step(30);
        rig.Tap();
        rig.Step(120);
        // The race is under way by now, so emitters must not exist before the finish.
        Assert.Empty(Emitters(rig));

        rig.FinishPlayer();
        rig.Step();
        var emitters = Emitters(rig);
        Assert.Equal(2, emitters.Length);

        // The track runs along +z: left is −x, right +x, 4 up from the progress point (the end).
        var point = RaceRig.At(1f);
        AssertAt(emitters[0], point, point + new Vector3(-4.75f, 4f, 0f));
        AssertAt(emitters[1], point, point + new Vector3(4.75f, 4f, 0f));
        Assert.All(emitters, e => Assert.Equal(new Vector3(2.5f), e.Transform.LocalScale));

        // While the car rolls on, the emitters follow its progress point at the slow passes.
        rig.Player.MoveTo(0.5f);
        rig.Step(20);
        var middle = RaceRig.At(0.5f);
        // The array was filled before the move, so these checks prove that the existing emitters
        // moved, not that new ones were spawned.
        AssertAt(emitters[0], middle, middle + new Vector3(-4.75f, 4f, 0f));
        AssertAt(emitters[1], middle, middle + new Vector3(4.75f, 4f, 0f));
    }

    private static TapRally.Engine.GameObject[] Emitters(PresentationRig rig) =>
        [.. rig.World.Objects.Where(o => o.Name.StartsWith("confetti(Clone)", StringComparison.Ordinal) && !o.IsDestroyed)];

    private static void AssertAt(TapRally.Engine.GameObject emitter, Vector3 facing, Vector3 expected)
    {
        Assert.Equal(0f, Vector3.Distance(expected, emitter.Transform.Position), 4);
        var toPoint = Vector3.Normalize(facing - emitter.Transform.Position);
        // Both vectors have length 1, so a dot product of 1 means that forward points straight at
        // the target.
        Assert.Equal(1f, Vector3.Dot(toPoint, emitter.Transform.Forward), 4);
    }
}
