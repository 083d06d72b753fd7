namespace TapRally.Desktop.Hosting;

/// <summary>Where the program finds its headless race driver.</summary>
internal static class HeadlessRunners
{
    public const string MissingMessage = "--headless: this build has no headless race driver";

    /// <summary>The driver of headless races.</summary>
    public static IHeadlessRunner? Find() => new HeadlessRaceRunner();
}
