using System.Globalization;
using Keldra.UI;
using TapRally.Engine.UI;

/// <summary>
/// The level number and the progress bar at the top of the screen: the bar follows the player's
/// progress, and the text shows the stored "current level", or "T" on the very first race.
/// </summary>
public class LevelDisplay : ProgressCalculatorBase
{
    /// <summary>Shows the level number.</summary>
    public Text? levelText;

    /// <summary>The bar, an image of the filled kind; its fill fraction shows the progress.</summary>
    public Image? progressBar;

    internal RaceVehicle? _player;

    protected override float PlayerValue => _player!.ProgressPercent;

    protected override float EndValue => 1f;

    public void SetProgressBar(float progressPercent) => progressBar!.FillAmount = progressPercent;

    protected override void Start()
    {
        var level = LevelCounter.Read(World, ShownLevelKey);
        levelText!.Content = level != 0 ? level.ToString(CultureInfo.InvariantCulture) : "T";
        _player = World.FindWithTag("Player")!.GetComponentInChildren<RaceVehicle>()!;
        _player.LevelCompleted += OnLevelCompleted;
    }
}
