namespace Tugtown.Engine;

/// <summary>The app's identity, data folder, links, pause notices and quitting, as the current world has them.</summary>
public static class Application
{
    private static AppState S => World.Current.App;

    /// <summary>The app's identifier.</summary>
    public static string Identifier
    {
        get => S.Identifier;
        set => S.Identifier = value;
    }

    /// <summary>The platform the app runs on.</summary>
    public static string Platform
    {
        get => S.Platform;
        set => S.Platform = value;
    }

    /// <summary>The app's version: the build's (Directory.Build.props sets it, in one place).</summary>
    public static string Version
    {
        get => S.Version;
        set => S.Version = value;
    }

    /// <summary>True when no window is open.</summary>
    public static bool IsHeadless
    {
        get => S.IsHeadless;
        set => S.IsHeadless = value;
    }

    /// <summary>
    /// The folder for the save, the log and the journal: <c>--data-dir</c>, else $XDG_DATA_HOME/tugtown or
    /// ~/.local/share/tugtown (on Windows %APPDATA%\Tugtown, <see cref="WindowsFolders"/>).
    /// </summary>
    public static string PersistentDataPath
    {
        get => S.DataPath ??= DefaultDataPath();
        set => S.DataPath = value;
    }

    /// <summary>The default data folder of this user.</summary>
    public static string DefaultDataPath()
    {
        if (OperatingSystem.IsWindows())
        {
            return WindowsFolders.DataPath() ?? throw new InvalidOperationException("Windows names no application data folder for this user; give one with --data-dir DIR");
        }
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        if (!string.IsNullOrWhiteSpace(xdg) && Path.IsPathRooted(xdg))
        {
            return Path.Combine(xdg, "tugtown");
        }
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        return Path.Combine(home, ".local", "share", "tugtown");
    }

    /// <summary>Opens links; the window sets one that hands the link to the desktop. Returns whether it opened.</summary>
    public static Func<Uri, bool>? UrlOpener
    {
        get => S.UrlOpener;
        set => S.UrlOpener = value;
    }

    /// <summary>Links handed to <see cref="OpenURL"/> that were accepted, in order.</summary>
    public static List<string> OpenedUrls => S.OpenedUrls;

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
    public static bool QuitRequested => S.QuitRequested;

    /// <summary>Asks the app to stop at the end of the frame.</summary>
    public static void Quit() => S.QuitRequested = true;

    /// <summary>Set when something asked the app to start afresh (a new world, the save as it is then).</summary>
    public static bool RestartRequested => S.RestartRequested;

    /// <summary>Asks the app to start afresh at the end of the frame.</summary>
    public static void Restart() => S.RestartRequested = true;

    /// <summary>Sends the pause notice (focus lost, or exit) or the resume notice to every component.</summary>
    public static void NotifyPause(bool paused) => World.Current.NotifyPause(paused);
}
