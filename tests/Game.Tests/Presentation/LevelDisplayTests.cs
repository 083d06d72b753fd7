/*
 * Checks the level label and progress bar over whole races played through PresentationRig.
 * Completions advance a stored counter, while the label is set when the scene loads, so a new
 * number shows only after the continue tap has reloaded the scene.
 */
using Keldra.UI;
using TapRally.Engine.UI;
using TapRally.Game.Tests.Support;

namespace TapRally.Game.Tests.Presentation;

public class LevelDisplayTests
{
    [Fact]
    public void The_first_race_reads_T_and_each_completion_advances_the_shown_level_once()
    {
        var rig = new PresentationRig();
        var text = rig.LevelDisplay.levelText!;
        Assert.Equal("T", text.Content);

        for (var race = 1; race <= 2; race++)
        {
            rig.Step(30);
            rig.Tap();
            rig.Step(120);
            rig.FinishPlayer();

            // The text is set before the first frame and stays; the counter advances at the next slow pass.
            rig.Step(20);
            // Read through the rig again rather than from the variable above, since the reload
            // replaces the scene's objects. The label trails the counter: race 2 shows 1 while the
            // counter goes to 2.
            Assert.Equal(race == 1 ? "T" : "1", rig.LevelDisplay.levelText!.Content);
            Assert.Equal(race, rig.Settings.GetInt(ProgressCalculatorBase.ShownLevelKey));
            // Long enough for several more slow passes, which must not count the same finish
            // twice, and for the continue button to appear.
            rig.Step(120);
            Assert.Equal(race, rig.Settings.GetInt(ProgressCalculatorBase.ShownLevelKey));

            rig.Tap();
            rig.Step(40);
        }

        Assert.Equal("2", rig.LevelDisplay.levelText!.Content);
    }

    [Fact]
    public void The_bar_follows_the_players_progress_and_is_full_at_the_completion()
    {
        var rig = new PresentationRig();
        Image Bar() => rig.LevelDisplay.progressBar!;
        rig.Step(30);
        rig.Tap();
        rig.Step(90);
        Assert.True(rig.Player.controllable);

        var fills = new List<(float Fill, float Progress)>();
        rig.Player.MoveTo(0.25f);
        rig.Run(0.5, _ => fills.Add((Bar().FillAmount, rig.Player.ProgressPercent)));
        rig.Player.MoveTo(0.5f);
        rig.Run(0.5, _ => fills.Add((Bar().FillAmount, rig.Player.ProgressPercent)));

        // Refreshed at slow passes, so within each half second the bar reaches the progress.
        Assert.Equal(0.25f, fills[29].Fill, 5);
        Assert.Equal(0.5f, fills[^1].Fill, 5);
        // Progress jumps at once but the bar waits for the next slow pass, so some frame must show
        // the old fill beside the new progress.
        Assert.Contains(fills, f => f.Fill == 0.25f && f.Progress == 0.5f);

        rig.FinishPlayer();
        rig.Step(20);
        Assert.Equal(1f, Bar().FillAmount);
        // A finished car's progress goes above 1, yet the bar stops at full.
        Assert.True(rig.Player.ProgressPercent > 1f);
    }
}
