using System.Numerics;
using Keldra.Tools;
using TapRally.Engine;
using TapRally.Engine.Routines;
using TapRally.Engine.UI;

/// <summary>
/// Keeps the race ranking and shows it in the world: label i reads place i + 1 and glides, every
/// physics step, to whichever car holds that place, turned to the camera. The ranking is sorted
/// four times a second; finished cars come first in the order they finished, then the others by
/// progress (<see cref="RaceVehicle.CompareRank"/>).
/// </summary>
/// <remarks>
/// The cars (the player's, then every bot in scene order) and the labels are fixed before the
/// first frame; a car made later is neither ranked nor labelled. The ranking routine is tied to
/// this component's object, so a scene reload leaves nothing sorting cars that are gone.
/// </remarks>
public class RacePlaceDisplayManager : Behaviour
{
    /// <summary>Seconds between two sorts of the ranking.</summary>
    public const float SortInterval = 0.25f;

    /// <summary>The fraction of the remaining distance a label covers per second.</summary>
    internal float _displayFollowSpeed;

    /// <summary>Label position relative to its car, in the car's own axes (turned with it, not scaled).</summary>
    internal Vector3 _raceDisplayOffset;

    /// <summary>The label template; it holds a text somewhere in its hierarchy.</summary>
    internal Template? _racePlaceDisplayPrefab;

    /// <summary>The cars in the race sorted by place, first place first.</summary>
    public RaceVehicle[] raceVehicles = [];

    /// <summary>The labels; the one at index i reads place i + 1.</summary>
    internal GameObject[] _raceDisplays = [];

    internal GameObject? _playerCamera;

    protected override void Start()
    {
        _playerCamera = World.FindWithTag("MainCamera");
        var player = World.FindWithTag("Player")!.GetComponentInChildren<SteerableVehicle>()!;
        var bots = World.FindObjectsOfType<BotVehicle>();
        var cars = new RaceVehicle[bots.Length + 1];
        cars[0] = player;
        Array.Copy(bots, 0, cars, 1, bots.Length);
        raceVehicles = cars;

        _raceDisplays = new GameObject[cars.Length];
        for (var i = 0; i < cars.Length; i++)
        {
            var label = World.Instantiate(_racePlaceDisplayPrefab!, Transform);
            _raceDisplays[i] = label;
            label.GetComponentInChildren<Text>()!.Content = (i + 1).ToOrdinal();
        }

        World.Timing.Run(Ranking(), Segment.Slow, tiedTo: GameObject);
    }

    protected override void FixedUpdate()
    {
        var k = Math.Clamp(_displayFollowSpeed * World.Time.DeltaTime, 0f, 1f);
        var camera = _playerCamera?.Transform.Position ?? Vector3.Zero;
        for (var i = 0; i < _raceDisplays.Length; i++)
        {
            var car = raceVehicles[i].Transform;
            var target = car.Position + Vector3.Transform(_raceDisplayOffset, car.Rotation);
            var label = _raceDisplays[i].Transform;
            var position = label.Position;
            label.Position = position + ((target - position) * k);
            label.LookAt(camera, Vector3.UnitY);
        }
    }

    private IEnumerator<Wait> Ranking()
    {
        while (true)
        {
            Sort();
            yield return Wait.ForSeconds(SortInterval);
        }
    }

    /// <summary>A stable sort of <see cref="raceVehicles"/> in place, so a frame allocates nothing.</summary>
    private void Sort()
    {
        var order = raceVehicles;

        // Insertion sort: stable, and a race has a handful of cars.
        for (var i = 1; i < order.Length; i++)
        {
            var car = order[i];
            var j = i - 1;
            while (j >= 0 && RaceVehicle.CompareRank(car, order[j]) < 0)
            {
                order[j + 1] = order[j];
                j--;
            }

            order[j + 1] = car;
        }
    }
}
