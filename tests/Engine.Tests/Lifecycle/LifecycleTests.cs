/*
 * Checks when the engine calls a component's lifecycle methods: Recorder writes its name and the
 * method to a list, which is compared with the expected order. Tests build objects directly,
 * inside World.Build or through a Template, and drive frames with Step. The way of building
 * matters: Build and templates hold Awake back until their callback has finished, so Init can set
 * the list first, while a component added directly to an active object has had its Awake before
 * Init runs. Small Behaviour classes at the end create or destroy objects in the middle of these
 * calls.
 */
using TapRally.Engine.Tests.Support;

namespace TapRally.Engine.Tests.Lifecycle;

public sealed class LifecycleTests
{
    [Fact]
    public void Calls_arrive_in_the_documented_order()
    {
        var world = TestWorld.Create();
        var log = new List<string>();
        var template = new Template("car", root =>
        {
            root.AddComponent<Recorder>().Init("root", log);
            var child = root.World.CreateObject("child", root.Transform);
            child.AddComponent<Recorder>().Init("child", log);
        });

        world.Instantiate(template);
        log.Add("-- created");
        world.Step(0.02);
        log.Add("-- frame 1");
        world.Step(0.02);
        log.Add("-- frame 2");

        // Each component gets Awake and OnEnable as a pair before the next one, but from Start on
        // a whole phase goes through root and child before the next phase begins. Start is missing
        // from frame 2.
        Assert.Equal(
            [
                "root Awake", "root OnEnable", "child Awake", "child OnEnable", "-- created",
                "root Start", "child Start",
                "root FixedUpdate", "child FixedUpdate", "root Update", "child Update", "root LateUpdate", "child LateUpdate", "-- frame 1",
                "root FixedUpdate", "child FixedUpdate", "root Update", "child Update", "root LateUpdate", "child LateUpdate", "-- frame 2",
            ],
            log);
    }

    [Fact]
    public void A_profiler_is_told_where_each_part_of_the_frame_begins()
    {
        var world = TestWorld.Create();
        var log = new List<string>();
        world.CreateObject("car").AddComponent<Recorder>().Init("car", log);
        world.Profiler = new PhaseLog(log);

        // Two fixed steps in one frame: each has its updates, physics and contacts.
        world.Step(0.04);

        // A frame of 0.04 s holds two fixed steps of 0.02 s, so the block from FixedUpdate to
        // Contacts comes twice, while Start, Input and the phases from Update on come once.
        Assert.Equal(
            [
                "[Start]", "car Start", "[Input]",
                "[FixedUpdate]", "car FixedUpdate", "[Physics]", "[Contacts]",
                "[FixedUpdate]", "car FixedUpdate", "[Physics]", "[Contacts]",
                "[Update]", "car Update", "[Routines]", "[LateUpdate]", "car LateUpdate", "[Destroy]", "[Outside]",
            ],
            log);
    }

    [Fact]
    public void Start_runs_in_creation_order_even_for_objects_created_inside_an_awake()
    {
        var world = TestWorld.Create();
        var log = new List<string>();
        world.Build(() =>
        {
            var maker = world.CreateObject("maker").AddComponent<MakesOneInAwake>();
            maker.Init("maker", log);
        });
        world.Step(0.02);

        // "made" was enabled first (inside the maker's Awake) but was created second.
        Assert.Equal(["maker Awake", "maker OnEnable", "maker Start", "made Start"], log.Take(4));
    }

    [Fact]
    public void A_template_made_in_an_awake_is_ready_before_the_next_waiting_component_awakes()
    {
        var world = TestWorld.Create();
        var log = new List<string>();
        var template = new Template("made", root => root.AddComponent<Recorder>().Init("made", log));
        world.Build(() =>
        {
            var maker = world.CreateObject("maker").AddComponent<InstantiatesInAwake>();
            maker.Init("maker", log);
            maker.Template = template;
            world.CreateObject("after").AddComponent<Recorder>().Init("after", log);
        });

        // Instantiate finishes the new object's Awake and OnEnable before it returns, so they
        // stand between the maker's Awake and its OnEnable; "after", waiting since the same Build,
        // comes last.
        Assert.Equal(["maker Awake", "made Awake", "made OnEnable", "maker OnEnable", "after Awake", "after OnEnable"], log);
    }

    [Fact]
    public void Inactive_objects_get_nothing_until_activated()
    {
        var world = TestWorld.Create();
        var log = new List<string>();
        var go = world.CreateObject("o");
        // Deactivated before the component is added, which puts off Awake too; on an active object
        // it would have run inside AddComponent.
        go.SetActive(false);
        var recorder = go.AddComponent<Recorder>().Init("o", log);
        world.Step(3, 0.02);
        Assert.Empty(log);

        go.SetActive(true);
        world.Step(0.02);
        go.SetActive(false);
        world.Step(0.02);

        Assert.Equal(["o Awake", "o OnEnable", "o Start", "o FixedUpdate", "o Update", "o LateUpdate", "o OnDisable"], log);
        Assert.False(recorder.IsActiveAndEnabled);
    }

    [Fact]
    public void Deactivating_a_parent_disables_children_and_reactivating_enables_without_a_second_start()
    {
        var world = TestWorld.Create();
        var log = new List<string>();
        var parent = world.CreateObject("p");
        var child = world.CreateObject("c", parent.Transform);
        child.AddComponent<Recorder>().Init("c", log);
        world.Step(0.02);
        // Drops the first frame's Start, so a second one would show up in the final list.
        log.Clear();

        parent.SetActive(false);
        Assert.False(child.ActiveInHierarchy);
        // The child's own flag stays true; only its parent's state hides it, so activating the
        // parent is enough to bring it back.
        Assert.True(child.ActiveSelf);
        world.Step(0.02);
        parent.SetActive(true);
        world.Step(0.02);

        Assert.Equal(["c OnDisable", "c OnEnable", "c FixedUpdate", "c Update", "c LateUpdate"], log);
    }

    [Fact]
    public void Disabled_component_is_awoken_but_not_started_until_enabled()
    {
        var world = TestWorld.Create();
        var log = new List<string>();
        var recorder = world.CreateObject("o").AddComponent<Recorder>();
        // Disabled before Init, so that calls made while adding and disabling go to the recorder's
        // own list and the empty check sees only the two frames.
        recorder.Enabled = false;
        recorder.Init("o", log);
        world.Step(2, 0.02);
        Assert.Empty(log);

        recorder.Enabled = true;
        world.Step(0.02);

        Assert.Equal(["o OnEnable", "o Start", "o FixedUpdate", "o Update", "o LateUpdate"], log);
    }

    [Fact]
    public void Destruction_happens_at_the_end_of_the_frame_children_included()
    {
        var world = TestWorld.Create();
        var log = new List<string>();
        var parent = world.CreateObject("p");
        parent.AddComponent<Recorder>().Init("p", log);
        var child = world.CreateObject("c", parent.Transform);
        child.AddComponent<Recorder>().Init("c", log);
        // Created last, so its Update runs after those of p and c. Both still get LateUpdate in
        // this frame, and the child is then taken down before its parent.
        var killer = world.CreateObject("k").AddComponent<ActionOnUpdate>();
        killer.Action = () =>
        {
            parent.Destroy();
            log.Add("destroy asked");
        };
        world.Step(0.02);

        Assert.Equal(
            ["p Start", "c Start", "p FixedUpdate", "c FixedUpdate", "p Update", "c Update", "destroy asked", "p LateUpdate", "c LateUpdate",
             "c OnDisable", "c OnDestroy", "p OnDisable", "p OnDestroy"],
            log.Where(l => !l.EndsWith("Awake", StringComparison.Ordinal) && !l.EndsWith("OnEnable", StringComparison.Ordinal)));
        Assert.True(parent.IsDestroyed);
        Assert.True(child.IsDestroyed);
        Assert.Null(world.Find("c"));
    }

    [Fact]
    public void Scene_reload_rebuilds_the_scene_and_keeps_time()
    {
        var world = TestWorld.Create();
        var builds = 0;
        world.Scenes.Register("race", w =>
        {
            builds++;
            w.CreateObject("thing").AddComponent<Recorder>().Init("thing", []);
        });
        world.Scenes.Load("race");
        world.Step(10, 0.1);
        var first = world.Find("thing");

        world.Scenes.ReloadActive();
        world.Step(0.1);

        Assert.Equal(2, builds);
        Assert.True(first!.IsDestroyed);
        Assert.NotSame(first, world.Find("thing"));
        Assert.Single(world.Objects);
        // Ten steps of 0.1 s before the reload and one after make 1.1 s; a clock restarted by the
        // reload would read 0.1.
        Assert.Equal(1.1f, world.Time.Time, 4);
    }

    private class Recorder : Behaviour
    {
        /// <summary>
        /// Takes the lines logged before Init, which no test reads.
        /// </summary>
        private List<string> _log = [];

        protected List<string> Log => _log;
        private string _name = string.Empty;

        public Recorder Init(string name, List<string> log)
        {
            _name = name;
            _log = log;
            return this;
        }

        protected internal override void Awake() => _log.Add($"{_name} Awake");

        protected internal override void OnEnable() => _log.Add($"{_name} OnEnable");

        protected internal override void Start() => _log.Add($"{_name} Start");

        protected internal override void FixedUpdate() => _log.Add($"{_name} FixedUpdate");

        protected internal override void Update() => _log.Add($"{_name} Update");

        protected internal override void LateUpdate() => _log.Add($"{_name} LateUpdate");

        protected internal override void OnDisable() => _log.Add($"{_name} OnDisable");

        protected internal override void OnDestroy() => _log.Add($"{_name} OnDestroy");
    }

    /// <summary>
    /// Writes to the same list as the recorders, so phase marks and calls interleave in the order
    /// they happen.
    /// </summary>
    private sealed class PhaseLog(List<string> log) : IFrameProfiler
    {
        public void Enter(FramePhase phase) => log.Add($"[{phase}]");
    }

    private class MakesOneInAwake : Recorder
    {
        protected internal override void Awake()
        {
            base.Awake();
            // Log is the test's list only if Init ran before this Awake, which takes a maker
            // created inside Build.
            World.CreateObject("made").AddComponent<Recorder>().Init("made", Log);
        }
    }

    private sealed class InstantiatesInAwake : Recorder
    {
        /// <summary>
        /// Must be set before Awake runs, which passes it on without a null check.
        /// </summary>
        public Template? Template { get; set; }

        protected internal override void Awake()
        {
            // Called first, so that the maker's own line stands before those of the object it
            // creates.
            base.Awake();
            World.Instantiate(Template!);
        }
    }

    private sealed class ActionOnUpdate : Behaviour
    {
        public Action? Action { get; set; }

        protected internal override void Update() => Action?.Invoke();
    }
}
