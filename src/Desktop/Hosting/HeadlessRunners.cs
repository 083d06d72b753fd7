namespace TapRally.Desktop.Hosting;

/// <summary>Where the program finds its headless race driver.</summary>
internal static class HeadlessRunners
{
    public const string MissingMessage = "--headless: this build has no headless race driver yet";

    /// <summary>The driver of headless races, or null while the race has none.</summary>
    // NOTE: the race's headless driver plugs in here; until then the program reports it and exits 1.
    public static IHeadlessRunner? Find() => null;
}
