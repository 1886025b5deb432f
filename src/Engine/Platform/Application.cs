namespace Tugtown.Engine;

/// <summary>The app's identity, data folder, links, pause notices and quitting.</summary>
public static class Application
{
    private static string? _dataPath;

    /// <summary>The app's identifier.</summary>
    public static string Identifier { get; set; } = "town.tugtown.game";

    /// <summary>The platform the app runs on.</summary>
    public static string Platform { get; set; } = OperatingSystem.IsLinux() ? "LinuxDesktop" : OperatingSystem.IsWindows() ? "WindowsDesktop" : "Desktop";

    /// <summary>The app's version: the build's (Directory.Build.props sets it, in one place).</summary>
    public static string Version { get; set; } =
        System.Reflection.CustomAttributeExtensions.GetCustomAttribute<System.Reflection.AssemblyInformationalVersionAttribute>(typeof(Application).Assembly)?.InformationalVersion ?? "0.0.0";

    /// <summary>True when no window is open.</summary>
    public static bool IsHeadless { get; set; } = true;

    /// <summary>The folder for the save, the log and the journal: <c>--data-dir</c>, else $XDG_DATA_HOME/tugtown or ~/.local/share/tugtown.</summary>
    public static string PersistentDataPath
    {
        get => _dataPath ??= DefaultDataPath();
        set => _dataPath = value;
    }

    /// <summary>The default data folder of this user.</summary>
    public static string DefaultDataPath()
    {
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        if (!string.IsNullOrWhiteSpace(xdg) && Path.IsPathRooted(xdg))
        {
            return Path.Combine(xdg, "tugtown");
        }
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        return Path.Combine(home, ".local", "share", "tugtown");
    }

    /// <summary>Opens links; the window sets one that hands the link to the desktop. Returns whether it opened.</summary>
    public static Func<Uri, bool>? UrlOpener { get; set; }

    /// <summary>Links handed to <see cref="OpenURL"/> that were accepted, in order.</summary>
    public static List<string> OpenedUrls { get; } = new();

    /// <summary>Opens an http or https link; anything else is refused with a warning.</summary>
    public static bool OpenURL(string? url)
    {
        if (string.IsNullOrWhiteSpace(url)
            || !Uri.TryCreate(url, UriKind.Absolute, out var uri)
            || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            Log.Warning($"OpenURL refused '{url}': only http and https links open");
            return false;
        }
        OpenedUrls.Add(uri.AbsoluteUri);
        Log.Info($"OpenURL {uri.AbsoluteUri}");
        return UrlOpener?.Invoke(uri) ?? true;
    }

    /// <summary>Set when something asked the app to stop.</summary>
    public static bool QuitRequested { get; private set; }

    /// <summary>Asks the app to stop at the end of the frame.</summary>
    public static void Quit() => QuitRequested = true;

    /// <summary>Set when something asked the app to start afresh (a new world, the save as it is then).</summary>
    public static bool RestartRequested { get; private set; }

    /// <summary>Asks the app to start afresh at the end of the frame.</summary>
    public static void Restart() => RestartRequested = true;

    /// <summary>Sends the pause notice (focus lost, or exit) or the resume notice to every component.</summary>
    public static void NotifyPause(bool paused) => World.Current.NotifyPause(paused);

    internal static void Reset()
    {
        QuitRequested = false;
        RestartRequested = false;
        OpenedUrls.Clear();
        UrlOpener = null;
    }
}
