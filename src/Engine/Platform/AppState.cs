namespace Tugtown.Engine;

/// <summary>The app's identity, data folder, links and requests in one world (the static <see cref="Application"/> is its view).</summary>
internal sealed class AppState
{
    public string Identifier = "town.tugtown.game";

    public string Platform = OperatingSystem.IsLinux() ? "LinuxDesktop" : OperatingSystem.IsWindows() ? "WindowsDesktop" : "Desktop";

    public string Version =
        System.Reflection.CustomAttributeExtensions.GetCustomAttribute<System.Reflection.AssemblyInformationalVersionAttribute>(typeof(Application).Assembly)?.InformationalVersion ?? "0.0.0";

    public bool IsHeadless = true;

    public string? DataPath;

    public string? StatePath;

    public Func<Uri, bool>? UrlOpener;

    public readonly List<string> OpenedUrls = new();

    public bool QuitRequested;

    public bool RestartRequested;

    public bool IsIdle;

    // a fresh start within the run keeps who the app is and where its data lives; links and requests start over
    public void TakeIdentity(AppState old)
    {
        Identifier = old.Identifier;
        Platform = old.Platform;
        Version = old.Version;
        IsHeadless = old.IsHeadless;
        DataPath = old.DataPath;
        StatePath = old.StatePath;
    }
}
