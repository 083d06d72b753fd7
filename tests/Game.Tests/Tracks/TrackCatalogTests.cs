/*
 * Runs the track catalogue against real files in a temporary folder: which tracks load, in what
 * order, what is reported and when the built-in oval steps in. xUnit makes a new instance of the
 * class per test, so the constructor gives each test an empty folder of its own and Dispose
 * deletes it afterwards. LineLogger captures what a load logs.
 */
using Microsoft.Extensions.Logging;
using TapRally.Game.Content;

namespace TapRally.Game.Tests.Tracks;

public sealed class TrackCatalogTests : IDisposable
{
    /// <summary>
    /// The GUID keeps tests that run at the same time from sharing files.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "taprally-tracks-" + Guid.NewGuid().ToString("N"));

    public TrackCatalogTests()
    {
        Directory.CreateDirectory(_folder);
    }

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Fact]
    public void Bad_files_are_left_out_with_one_logged_line_each_and_the_rest_load_in_file_name_order()
    {
        // Written before a-first.json, so the expected order "first", "second" has to come from
        // the file names and not from the order of writing.
        Write("b-second.json", TestTracks.Ring().With("name", "\"second\"").ToJsonString());
        Write("a-first.json", TestTracks.Ring().With("name", "\"first\"").ToJsonString());
        Write("c-warm.json", TestTracks.Ring().With("name", "\"warm\"").With("warmUp", "true").ToJsonString());
        Write("d-broken.json", TestTracks.Ring().With("roadWidth", "-1").ToJsonString());
        Write("e-garbage.json", "\u0000\u0001not json");
        Write("notes.txt", "not a track");
        var log = new LineLogger();

        var catalog = TrackCatalog.Load(_folder, log);

        Assert.Equal(["first", "second"], catalog.Normal.Select(t => t.Name));
        Assert.Equal(["warm"], catalog.WarmUp.Select(t => t.Name));
        // Errors name files under "tracks/" although the folder is a temporary one, and notes.txt
        // is passed over without an error.
        Assert.Equal(["tracks/d-broken.json: \"roadWidth\" must be positive", "tracks/e-garbage.json: is not valid JSON (line 1, byte 1)"], catalog.Errors);
        Assert.Equal(catalog.Errors, log.Lines);
    }

    [Fact]
    public void Without_a_loadable_normal_track_the_built_in_oval_is_raced()
    {
        Write("warm.json", TestTracks.Ring().With("warmUp", "true").ToJsonString());

        var empty = TrackCatalog.Load(_folder);
        var missing = TrackCatalog.Load(Path.Combine(_folder, "no such folder"));

        Assert.Equal(["oval"], empty.Normal.Select(t => t.Name));
        Assert.Single(empty.WarmUp);
        // The warm-up track is the one counted; the oval that fills the normal list does not come
        // from a file.
        Assert.Equal(1, empty.TracksFromFiles);
        Assert.Equal(0, missing.TracksFromFiles);
        Assert.Equal(["tracks: no normal track could be loaded; racing the built-in oval"], empty.Errors);
        Assert.Equal(["oval"], missing.Normal.Select(t => t.Name));
        Assert.Equal(2, missing.Errors.Count);
        Assert.StartsWith("tracks: cannot list the folder ", missing.Errors[0]);
    }

    [Fact]
    public void The_built_in_oval_passes_the_checks_a_track_file_must_pass()
    {
        var oval = TrackCatalog.BuiltInOval();
        var curve = oval.CreateCurve();

        Assert.InRange(curve.Length, 400.0, 900.0);
        var tightest = TrackShape.TightestBend(oval, curve);
        Assert.True(tightest.Radius >= tightest.Needed, $"radius {tightest.Radius}");
        Assert.True(oval.TrackFinishPercent > oval.TrackStartPercent && oval.TrackFinishPercent < 1.0);
        // The run-out crosses the seam at percent 1: the part after the finish plus the part
        // before the start. On a 500 m loop with start 0.01 and finish 0.95 it would be 0.06 × 500
        // = 30 m.
        Assert.InRange((1.0 - oval.TrackFinishPercent + oval.TrackStartPercent) * curve.Length, TrackReader.MinRunOutLength, 40.0);
        Assert.True(TrackShape.SteepestSlope(curve).Degrees <= TrackReader.MaxSlopeDegrees);
        Assert.Equal(3, TrackGeometry.Build(oval).RoadMesh.SubMeshCount);
    }

    [Fact]
    public void Geometry_is_built_once_per_track()
    {
        // The folder holds no files here, so the normal track at index 0 is the built-in oval.
        var catalog = TrackCatalog.Load(_folder);
        var track = catalog.Normal[0];

        Assert.Same(catalog.GetGeometry(track), catalog.GetGeometry(track));
    }

    private void Write(string name, string text) => File.WriteAllText(Path.Combine(_folder, name), text);

    private sealed class LineLogger : ILogger
    {
        public List<string> Lines { get; } = [];

        public IDisposable? BeginScope<TState>(TState state)
            where TState : notnull => null;

        public bool IsEnabled(LogLevel logLevel) => true;

        public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter) =>
            Lines.Add(formatter(state, exception));
    }
}
