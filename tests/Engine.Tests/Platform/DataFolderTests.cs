/*
 * Checks where the game's data folder is placed and how it is opened. Resolve is tested as a pure
 * choice of path, with a made-up host that supplies the system, variables and home, so rows for
 * other systems run on any machine. Open is tested on the real disk inside a temporary folder.
 * Failures must surface as a DataFolderException whose message is a single line.
 */
using TapRally.Engine.Platform;
using TapRally.Engine.Tests.Support;

namespace TapRally.Engine.Tests.Platform;

public sealed class DataFolderTests
{
    /// <summary>
    /// Builds a host whose variables come only from the pairs given; a name not listed reads as
    /// null, the same as an unset variable. Giving a name twice throws in ToDictionary.
    /// </summary>
    private static HostEnvironment Host(HostOs os, string? home, params (string Name, string Value)[] variables)
    {
        var table = variables.ToDictionary(variable => variable.Name, variable => variable.Value);
        return new HostEnvironment(os, name => table.GetValueOrDefault(name), home);
    }

    [Theory]
    [InlineData(HostOs.Linux, "/xdg/data", null, new[] { "/xdg/data", "taprally" })]
    [InlineData(HostOs.Linux, null, null, new[] { "/home/ann", ".local", "share", "taprally" })]
    [InlineData(HostOs.Linux, "", null, new[] { "/home/ann", ".local", "share", "taprally" })]
    [InlineData(HostOs.Linux, "relative/data", null, new[] { "/home/ann", ".local", "share", "taprally" })] // relative XDG paths are ignored
    [InlineData(HostOs.MacOS, "/xdg/data", null, new[] { "/home/ann", "Library", "Application Support", "TapRally" })]
    [InlineData(HostOs.Windows, "/xdg/data", "/roaming", new[] { "/roaming", "TapRally" })]
    public void The_folder_follows_the_platform_convention(HostOs os, string? xdgDataHome, string? appData, string[] expected)
    {
        var variables = new List<(string, string)>();
        // Null leaves the variable unset, while an empty string is added as set but empty. The
        // Linux rows need both, since each must fall back to the home folder.
        if (xdgDataHome is not null)
        {
            variables.Add(("XDG_DATA_HOME", xdgDataHome));
        }

        if (appData is not null)
        {
            variables.Add(("APPDATA", appData));
        }

        Assert.Equal(Path.Combine(expected), DataFolder.Resolve(null, Host(os, "/home/ann", [.. variables])));
    }

    [Theory]
    [InlineData(HostOs.Linux)]
    [InlineData(HostOs.Windows)]
    [InlineData(HostOs.MacOS)]
    public void An_explicit_folder_wins_and_is_made_absolute(HostOs os)
    {
        // Both variables are set so that the explicit folder has a platform default to win over on
        // Linux and Windows.
        var host = Host(os, "/home/ann", ("XDG_DATA_HOME", "/xdg/data"), ("APPDATA", "/roaming"));

        Assert.Equal(Path.GetFullPath("/elsewhere/data"), DataFolder.Resolve("/elsewhere/data", host));
        Assert.Equal(Path.GetFullPath("runs/a"), DataFolder.Resolve("runs/a", host));
    }

    [Theory]
    [InlineData(HostOs.Linux, null, "HOME is not set")]
    [InlineData(HostOs.MacOS, null, "HOME is not set")]
    [InlineData(HostOs.Windows, null, "APPDATA is not set")]
    [InlineData(HostOs.Linux, " ", "the folder given is empty")]
    public void A_folder_that_cannot_be_placed_is_one_clear_line(HostOs os, string? overridePath, string problem)
    {
        // With no variables and no home, every platform default is out of reach. The row with a
        // blank override expects a message about the folder given, not about HOME, so a blank
        // override is refused and does not count as absent.
        var error = Assert.Throws<DataFolderException>(() => DataFolder.Resolve(overridePath, Host(os, home: null)));

        Assert.Contains(problem, error.Message, StringComparison.Ordinal);
        Assert.DoesNotContain('\n', error.Message);
    }

    [Fact]
    public void Opening_makes_the_missing_folders_and_leaves_nothing_behind()
    {
        using var temp = new TempFolder();
        var path = temp.PathOf(Path.Combine("a", "b"));

        var folder = DataFolder.Open(path, HostEnvironment.FromProcess());

        Assert.Equal(path, folder.FullPath);
        // Whatever Open does to try out the folder, nothing may remain in it once it returns.
        Assert.Empty(Directory.EnumerateFileSystemEntries(path));
        Assert.Equal(Path.Combine(path, "settings.json"), folder.PathOf("settings.json"));
    }

    [Theory]
    [InlineData("", "is a file, not a folder")]
    [InlineData("sub", "cannot be made")]
    public void A_folder_that_cannot_be_made_is_one_clear_line_naming_it(string below, string problem)
    {
        using var temp = new TempFolder();
        var file = temp.PathOf("taken");
        File.WriteAllText(file, "");
        // An empty value aims at the file itself; "sub" aims below it, where no folder can be
        // created because the parent is a file. The two cases have different messages.
        var path = below.Length == 0 ? file : Path.Combine(file, below);

        var error = Assert.Throws<DataFolderException>(() => DataFolder.Open(path, HostEnvironment.FromProcess()));

        Assert.StartsWith($"data folder {path}: {problem}", error.Message, StringComparison.Ordinal);
        Assert.DoesNotContain('\n', error.Message);
    }
}
