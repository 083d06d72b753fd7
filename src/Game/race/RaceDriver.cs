using TapRally.Engine;
using TapRally.Engine.UI;

/// <summary>
/// Carries races from one to the next: it starts each race's countdown, reports the result when
/// the player finishes, and loads the next level. In <see cref="RaceDriverMode.Autopilot"/> it does
/// all of that by itself while the <see cref="RaceAutopilot"/> drives the player's car (headless
/// runs, <c>--autoplay</c>, tests); in <see cref="RaceDriverMode.Taps"/> a person steers, and a tap
/// anywhere off the steering wheel starts the countdown and, after the finish, goes on.
/// </summary>
/// <remarks>
/// Call <see cref="BeforeFrame"/> before every <see cref="World.Step(double)"/>. The race scene
/// must be registered; the driver loads it on the first frame if no scene is active. A tap is read
/// from the input snapshot of the frame just stepped, so it acts one frame after it was made. While
/// the driver waits for a tap, the scene's object tagged <see cref="HintTag"/> shows
/// <see cref="StartHint"/> or <see cref="ContinueHint"/>; otherwise it is hidden.
/// </remarks>
public sealed class RaceDriver
{
    /// <summary>Tag of the text that tells the player to tap.</summary>
    public const string HintTag = "Tap Hint";

    public const string StartHint = "Tap to start";

    public const string ContinueHint = "Tap to continue";

    private readonly World _world;
    private readonly string _scene;
    private readonly Action _onStart;
    private readonly Action _onPlayerFinished;
    private Phase _phase = Phase.WaitingForScene;
    private LevelManager? _level;
    private RaceVehicle? _player;
    private CountDownSprite? _countdown;
    private Text? _hint;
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

    /// <summary>The virtual player; it drives only in <see cref="RaceDriverMode.Autopilot"/>.</summary>
    public RaceAutopilot Autopilot { get; }

    /// <summary>Game seconds between the player's finish and the load of the next level (or, with taps, the offer to go on).</summary>
    public double PauseAfterFinishSeconds { get; set; } = 1.5;

    /// <summary>Races finished so far.</summary>
    public int RacesFinished => _races;

    /// <summary>Game seconds the current race has run since its countdown ended (0 before).</summary>
    public double RaceSeconds => _phase == Phase.Racing && _startTime > 0 ? _world.Time.TimeAsDouble - _startTime : 0;

    /// <summary>The driver waits for the player's tap to start the countdown.</summary>
    public bool IsWaitingToStart => _phase == Phase.WaitingForStart;

    /// <summary>The driver waits for the player's tap to go on to the next level.</summary>
    public bool IsWaitingToContinue => _phase == Phase.Finished && Mode == RaceDriverMode.Taps && PauseIsOver();

    /// <summary>Prepares the coming frame: scene load, countdown, the virtual finger, the next level.</summary>
    public void BeforeFrame()
    {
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
                if (TappedOffTheWheel())
                {
                    Start();
                }

                break;
            case Phase.Racing:
                DriveAutopilot();
                break;
            case Phase.Finished:
                DriveAutopilot();
                if (!PauseIsOver())
                {
                    break;
                }

                if (Mode == RaceDriverMode.Autopilot)
                {
                    Reload();
                }
                else if (TappedOffTheWheel())
                {
                    Reload();
                }
                else
                {
                    ShowHint(ContinueHint);
                }

                break;
        }
    }

    private void TryAttach()
    {
        // A scene counts once it has been built since the last load.
        if (_world.Scenes.Pending is not null || _world.Scenes.LoadCount == _builtFor)
        {
            return;
        }

        var level = _world.FindObjectOfType<LevelManager>();
        var countdown = _world.FindWithTag("Countdown")?.GetComponent<CountDownSprite>();
        if (level is null || countdown is null || level._allVehicles.Length == 0)
        {
            return;
        }

        _builtFor = _world.Scenes.LoadCount;
        _level = level;
        _player = level._allVehicles[^1];
        _countdown = countdown;
        _hint = _world.FindWithTag(HintTag)?.GetComponent<Text>();
        _levelOfRace = _world.Settings.GetInt(LevelManager.CurrentLevelKey);

        // The track's name is taken with the scene, not at the finish, which is in play.
        var track = level._trackSpecifier!.GameObject.Name;
        _track = track.EndsWith("(Clone)", StringComparison.Ordinal) ? track[..^"(Clone)".Length] : track;
        _startTime = 0;
        Autopilot.Reset();
        _player.LevelCompleted += _onPlayerFinished;
        countdown.CountdownCompleted += _onStart;

        if (Mode == RaceDriverMode.Autopilot)
        {
            // NOTE: the race scene has no start button yet, so the driver starts the countdown the
            // way the button will.
            Start();
        }
        else
        {
            ShowHint(StartHint);
            _phase = Phase.WaitingForStart;
        }
    }

    private void Start()
    {
        HideHint();
        _countdown!.StartTheCountdown();
        _phase = Phase.Racing;
    }

    private void Reload()
    {
        HideHint();
        _world.Scenes.ReloadActive();
        _phase = Phase.WaitingForScene;
    }

    private void DriveAutopilot()
    {
        if (Mode == RaceDriverMode.Autopilot)
        {
            Autopilot.BeforeFrame();
        }
    }

    private bool PauseIsOver() => _world.Time.TimeAsDouble - _finishTime >= PauseAfterFinishSeconds;

    /// <summary>The frame just stepped had a press that did not land on the steering-wheel picture.</summary>
    private bool TappedOffTheWheel()
    {
        var input = _world.Input;
        if (!input.PointerDown)
        {
            return false;
        }

        var wheel = _level?._steeringWheelImage?.Transform;
        var hit = _world.EventSystem.Raycast(input.PointerPosition);
        for (var t = hit?.Transform; t is not null; t = t.Parent)
        {
            if (t == wheel)
            {
                return false;
            }
        }

        return true;
    }

    private void ShowHint(string text)
    {
        if (_hint is { IsDestroyed: false } hint)
        {
            hint.Content = text;
            hint.GameObject.SetActive(true);
        }
    }

    private void HideHint()
    {
        if (_hint is { IsDestroyed: false } hint)
        {
            hint.GameObject.SetActive(false);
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
        var place = 1;
        foreach (var car in _level!._allVehicles)
        {
            if (car != player && car.ProgressPercent > player.ProgressPercent)
            {
                place++;
            }
        }

        RaceFinished?.Invoke(new RaceResult(_races, _levelOfRace, _track, place, _level._allVehicles.Length, _finishTime - _startTime));
    }
}
