using System.Numerics;
using Keldra.Tools;
using TapRally.Engine;
using TapRally.Engine.Splines;
using TapRally.Engine.UI;

/// <summary>
/// Builds a race when the race scene loads: the track for the stored "Current Level", the
/// player's car at the start, the bots in a row ahead of it, every projector on the new spline and
/// clipped to the track's start and finish, and a random acceleration for each bot. It advances
/// "Current Level" when the player completes the level.
/// </summary>
public class LevelManager : Behaviour
{
    /// <summary>The stored setting holding the number of levels the player has completed.</summary>
    public const string CurrentLevelKey = "Current Level";

    /// <summary>The child of this object's parent under which the player's car is placed.</summary>
    public const string MeansName = "1 - Means";

    /// <summary>Distance along the track between consecutive cars at the start, in metres.</summary>
    internal float _distBtwnVehicles;

    internal Template[] _warmUpTrackPrefabs = [];

    internal Template[] _normalTrackPrefabs = [];

    internal Template[] _botPrefabs = [];

    internal Template? _playerPrefab;

    internal Image? _steeringWheelImage;

    internal Spline? _trackSpline;

    internal LevelSpecifier? _trackSpecifier;

    internal RaceVehicle[] _allVehicles = [];

    private RaceVehicle? _player;

    /// <summary>
    /// The track template for level <paramref name="level"/>: each warm-up track once, in order,
    /// then the normal tracks in turn, over and over.
    /// </summary>
    /// <remarks>
    /// Without normal tracks the warm-up tracks are used in turn instead. A negative level (only a
    /// hand-edited settings file holds one) counts as level 0.
    /// </remarks>
    public static Template TrackPrefab(int level, IReadOnlyList<Template> warmUp, IReadOnlyList<Template> normal)
    {
        level = Math.Max(level, 0);
        if (level < warmUp.Count)
        {
            return warmUp[level];
        }

        return normal.Count > 0 ? normal[(level - warmUp.Count) % normal.Count] : warmUp[level % warmUp.Count];
    }

    protected override void Awake()
    {
        PlaceTrack();
        var player = PlacePlayer();
        _player = player;
        Util.ExecuteAfterFrame(SubscribeToPlayer);
        var bots = PlaceBots();
        RandomizeBots(bots);

        var all = new RaceVehicle[bots.Length + 1];
        Array.Copy(bots, all, bots.Length);
        all[^1] = player;
        _allVehicles = all;
    }

    protected override void Start() => ClipTracks(_allVehicles);

    private void SubscribeToPlayer() => _player!.LevelCompleted += OnPlayerCompletedLevel;

    private void PlaceTrack()
    {
        // NOTE: read through the counter before the cars' lap watches and the race driver read it,
        // so a hand-edited value out of range is mended for all of them.
        var level = LevelCounter.Read(World, CurrentLevelKey);
        var template = TrackPrefab(level, _warmUpTrackPrefabs, _normalTrackPrefabs);
        var track = World.Instantiate(template);
        _trackSpline = track.GetComponent<Spline>()!;
        _trackSpline.Rebuild();
        _trackSpecifier = track.GetComponent<LevelSpecifier>();
    }

    private RaceVehicle PlacePlayer()
    {
        var r = _trackSpline!.EvaluateAtPoint(0);
        var car = World.Instantiate(_playerPrefab!, r.Position + (Vector3.UnitY * 2f), r.Rotation);
        var means = Transform.Parent!.Find(MeansName)!;
        car.Transform.SetParent(means, worldPositionStays: true);
        car.GetComponentInChildren<SteeringWheel>()!.steeringWheel = _steeringWheelImage;
        return car.GetComponentInChildren<RaceVehicle>()!;
    }

    private BotVehicle[] PlaceBots()
    {
        var step = _distBtwnVehicles / (float)_trackSpline!.CalculateLength();
        // Without bot templates there is nothing to draw from: the player races alone.
        var count = _botPrefabs.Length == 0 ? 0 : Math.Max(0, _trackSpecifier!.numberOfVehiclesInRace - 1);
        var bots = new BotVehicle[count];
        for (var i = 1; i <= count; i++)
        {
            // NOTE: the product stays single precision and is not wrapped at 1; the spline's own
            // evaluation decides what a percent past the end means.
            var r = _trackSpline.Evaluate((double)(step * i));
            var template = _botPrefabs[World.Random.Range(0, _botPrefabs.Length)];
            var bot = World.Instantiate(template, r.Position + (Vector3.UnitY * 2f), r.Rotation);
            bot.Transform.SetParent(Transform, worldPositionStays: true);
            bots[i - 1] = bot.GetComponentInChildren<BotVehicle>()!;
        }

        foreach (var projector in World.FindObjectsOfType<SplineProjector>())
        {
            projector.Spline = _trackSpline;
        }

        foreach (var parachute in World.FindObjectsOfType<Parachute>())
        {
            parachute._splineComputer = _trackSpline;
        }

        return bots;
    }

    private void RandomizeBots(BotVehicle[] bots)
    {
        foreach (var bot in bots)
        {
            bot.acceleration = World.Random.Range(_trackSpecifier!.minBotAcceleration, _trackSpecifier.maxBotAcceleration);
        }
    }

    private void ClipTracks(RaceVehicle[] vehicles)
    {
        foreach (var vehicle in vehicles)
        {
            vehicle.splineProjector!.ClipFrom = _trackSpecifier!.trackStartPercent;
            vehicle.splineProjector.ClipTo = _trackSpecifier.trackFinishPercent;
        }
    }

    private void OnPlayerCompletedLevel() => LevelCounter.Advance(World, CurrentLevelKey);
}
