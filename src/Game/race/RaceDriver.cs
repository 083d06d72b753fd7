using Keldra.GameManagement;
using TapRally.Engine;

/// <summary>
/// Carries races from one to the next and reports each one: it loads the race scene, follows each
/// race from the start tap to the player's finish, and reports the result then. In
/// <see cref="RaceDriverMode.Autopilot"/> the <see cref="RaceAutopilot"/> plays: it taps the start
/// button, steers the player's car, and taps the continue button once it shows (headless runs,
/// <c>--autoplay</c>, tests); in <see cref="RaceDriverMode.Taps"/> a person does all of that.
/// </summary>
/// <remarks>
/// Call <see cref="BeforeFrame"/> before every <see cref="World.Step(double)"/>. The race scene
/// must be registered; the driver loads it on the first frame if no scene is active. The driver
/// never starts a countdown or loads a level itself: the scene's buttons do, on a tap.
/// </remarks>
public sealed class RaceDriver
{
    private readonly World _world;
    private readonly string _scene;
    private readonly Action _onStart;
    private readonly Action _onPlayerFinished;
    private Phase _phase = Phase.WaitingForScene;
    private LevelManager? _level;
    private RaceVehicle? _player;
    private TapToStartButton? _startButton;
    private TapToContinueButton? _continueButton;
    private int _builtFor = -1;
    private int _levelOfRace;
    private string _track = "";
    private double _startTime;
    private double _finishTime;
    private int _races;

    public RaceDriver(World world, string scene, RaceDriverMode mode = RaceDriverMode.Autopilot)
    {
        _world = world;
        _scene = scene;
        Mode = mode;
        Autopilot = new RaceAutopilot(world);
        _onStart = OnCountdownCompleted;
        _onPlayerFinished = OnPlayerFinished;
    }

    private enum Phase
    {
        WaitingForScene,
        WaitingForStart,
        Racing,
        Finished,
    }

    /// <summary>Raised when the player's car finishes a race.</summary>
    public event Action<RaceResult>? RaceFinished;

    public RaceDriverMode Mode { get; }

    /// <summary>The virtual player; it plays only in <see cref="RaceDriverMode.Autopilot"/>.</summary>
    public RaceAutopilot Autopilot { get; }

    /// <summary>
    /// Game seconds after the player's finish before the autopilot may tap the continue button (it
    /// taps once the button has appeared, 1.5 s or more after the finish); infinite to stay on the
    /// finished race.
    /// </summary>
    public double PauseAfterFinishSeconds { get; set; }

    /// <summary>Races finished so far.</summary>
    public int RacesFinished => _races;

    /// <summary>Game seconds the current race has run since its countdown ended (0 before).</summary>
    public double RaceSeconds => _phase == Phase.Racing && _startTime > 0 ? _world.Time.TimeAsDouble - _startTime : 0;

    /// <summary>The start button takes a tap now.</summary>
    public bool IsWaitingToStart => _phase == Phase.WaitingForStart && _startButton is { IsDestroyed: false, CanPress: true };

    /// <summary>The continue button takes a tap now.</summary>
    public bool IsWaitingToContinue => _phase == Phase.Finished && _continueButton is { IsDestroyed: false, CanPress: true };

    /// <summary>Prepares the coming frame: the scene load, the virtual player's finger, the next level.</summary>
    public void BeforeFrame()
    {
        if (_phase != Phase.WaitingForScene && (_world.Scenes.Pending is not null || _world.Scenes.LoadCount != _builtFor))
        {
            // The continue button (or anything else) reloaded the scene.
            _phase = Phase.WaitingForScene;
        }

        switch (_phase)
        {
            case Phase.WaitingForScene:
                if (_world.Scenes.ActiveScene is null && _world.Scenes.Pending is null)
                {
                    _world.Scenes.Load(_scene);
                    return;
                }

                TryAttach();
                break;
            case Phase.WaitingForStart:
                if (HasBeenTapped(_startButton!))
                {
                    _phase = Phase.Racing;
                }
                else if (Mode == RaceDriverMode.Autopilot)
                {
                    Autopilot.TapButton(_startButton!);
                }

                break;
            case Phase.Racing:
                DriveAutopilot();
                break;
            case Phase.Finished:
                DriveAutopilot();
                if (Mode == RaceDriverMode.Autopilot && _world.Time.TimeAsDouble - _finishTime >= PauseAfterFinishSeconds && !HasBeenTapped(_continueButton!))
                {
                    Autopilot.TapButton(_continueButton!);
                }

                break;
        }
    }

    private static bool HasBeenTapped(GameManagementButton button) => button.IsDestroyed || button.WasPressed;

    private void TryAttach()
    {
        // A scene counts once it has been built since the last load.
        if (_world.Scenes.Pending is not null || _world.Scenes.LoadCount == _builtFor)
        {
            return;
        }

        var level = _world.FindObjectOfType<LevelManager>();
        var countdown = _world.FindWithTag("Countdown")?.GetComponent<CountDownSprite>();
        var start = _world.FindObjectOfType<TapToStartButton>();
        var next = _world.FindObjectOfType<TapToContinueButton>();
        if (level is null || countdown is null || start is null || next is null || level._allVehicles.Length == 0)
        {
            return;
        }

        _builtFor = _world.Scenes.LoadCount;
        _level = level;
        _player = level._allVehicles[^1];
        _startButton = start;
        _continueButton = next;
        _levelOfRace = _world.Settings.GetInt(LevelManager.CurrentLevelKey);

        // The track's name is taken with the scene, not at the finish, which is in play.
        var track = level._trackSpecifier!.GameObject.Name;
        _track = track.EndsWith("(Clone)", StringComparison.Ordinal) ? track[..^"(Clone)".Length] : track;
        _startTime = 0;
        Autopilot.Reset();
        _player.LevelCompleted += _onPlayerFinished;
        countdown.CountdownCompleted += _onStart;
        _phase = Phase.WaitingForStart;
    }

    private void DriveAutopilot()
    {
        if (Mode == RaceDriverMode.Autopilot)
        {
            Autopilot.BeforeFrame();
        }
    }

    private void OnCountdownCompleted() => _startTime = _world.Time.TimeAsDouble;

    private void OnPlayerFinished()
    {
        if (_phase != Phase.Racing)
        {
            return;
        }

        _finishTime = _world.Time.TimeAsDouble;
        _phase = Phase.Finished;
        _races++;
        var player = _player!;
        var place = 1 + RaceVehicle.FinishedAhead(player, _level!._allVehicles);
        RaceFinished?.Invoke(new RaceResult(_races, _levelOfRace, _track, place, _level._allVehicles.Length, _finishTime - _startTime));
    }
}
