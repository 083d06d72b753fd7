using TapRally.Engine;

/// <summary>
/// Carries races from one to the next without a person: it starts each race's countdown, lets
/// the <see cref="RaceAutopilot"/> drive the player's car, reports the result when the player
/// finishes, and loads the next level. Used by the headless runs, <c>--autoplay</c> and tests.
/// </summary>
/// <remarks>
/// Call <see cref="BeforeFrame"/> before every <see cref="World.Step(double)"/>. The race scene
/// must be registered; the driver loads it on the first frame if no scene is active.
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
    private int _builtFor = -1;
    private int _levelOfRace;
    private double _startTime;
    private double _finishTime;
    private int _races;

    public RaceDriver(World world, string scene)
    {
        _world = world;
        _scene = scene;
        Autopilot = new RaceAutopilot(world);
        _onStart = OnCountdownCompleted;
        _onPlayerFinished = OnPlayerFinished;
    }

    private enum Phase
    {
        WaitingForScene,
        Racing,
        Finished,
    }

    /// <summary>Raised when the player's car finishes a race.</summary>
    public event Action<RaceResult>? RaceFinished;

    public RaceAutopilot Autopilot { get; }

    /// <summary>Game seconds between the player's finish and the load of the next level.</summary>
    public double PauseAfterFinishSeconds { get; set; } = 1.5;

    /// <summary>Races finished so far.</summary>
    public int RacesFinished => _races;

    /// <summary>Game seconds the current race has run since its countdown ended (0 before).</summary>
    public double RaceSeconds => _phase == Phase.Racing && _startTime > 0 ? _world.Time.TimeAsDouble - _startTime : 0;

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
            case Phase.Racing:
                Autopilot.BeforeFrame();
                break;
            case Phase.Finished:
                Autopilot.BeforeFrame();
                if (_world.Time.TimeAsDouble - _finishTime >= PauseAfterFinishSeconds)
                {
                    _world.Scenes.ReloadActive();
                    _phase = Phase.WaitingForScene;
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
        _levelOfRace = _world.Settings.GetInt(LevelManager.CurrentLevelKey);
        _startTime = 0;
        Autopilot.Reset();
        _player.LevelCompleted += _onPlayerFinished;
        countdown.CountdownCompleted += _onStart;

        // NOTE: the race scene has no start button yet, so the driver starts the countdown the way
        // the button will.
        countdown.StartTheCountdown();
        _phase = Phase.Racing;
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

        var track = _level._trackSpecifier!.GameObject.Name;
        if (track.EndsWith("(Clone)", StringComparison.Ordinal))
        {
            track = track[..^"(Clone)".Length];
        }

        RaceFinished?.Invoke(new RaceResult(_races, _levelOfRace, track, place, _level._allVehicles.Length, _finishTime - _startTime));
    }
}
