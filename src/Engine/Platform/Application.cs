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
    /// The folder for the save: <c>--data-dir</c>, else $XDG_DATA_HOME/tugtown or ~/.local/share/tugtown (on
    /// Windows %APPDATA%\Tugtown, <see cref="WindowsFolders"/>).
    /// </summary>
    public static string PersistentDataPath
    {
        get => S.DataPath ??= DefaultDataPath() ?? throw new InvalidOperationException(NoHome("XDG_DATA_HOME"));
        set => S.DataPath = value;
    }

    /// <summary>
    /// The folder for the log and the services' journal: <c>--data-dir</c> (the same folder as the save), else
    /// $XDG_STATE_HOME/tugtown or ~/.local/state/tugtown (on Windows %LOCALAPPDATA%\Tugtown). Until set, the
    /// save's folder.
    /// </summary>
    public static string StatePath
    {
        get => S.StatePath ?? PersistentDataPath;
        set => S.StatePath = value;
    }

    /// <summary>The default folder of this user's save, or null when there is no usable home (<see cref="NoHome"/>).</summary>
    public static string? DefaultDataPath() => OperatingSystem.IsWindows() ? WindowsFolders.DataPath() : UnderHome("XDG_DATA_HOME", ".local/share");

    /// <summary>The default folder of this user's log and journal, or null when there is no usable home.</summary>
    public static string? DefaultStatePath() => OperatingSystem.IsWindows() ? WindowsFolders.StatePath() : UnderHome("XDG_STATE_HOME", ".local/state");

    /// <summary>Why there is no default folder for <paramref name="variable"/> ("XDG_DATA_HOME" or "XDG_STATE_HOME"), in one line.</summary>
    public static string NoHome(string variable)
    {
        if (OperatingSystem.IsWindows())
        {
            var which = variable == "XDG_STATE_HOME" ? "local application data folder (LOCALAPPDATA)" : "application data folder (APPDATA)";
            return $"no folder for the game's files: Windows names no {which} for this user; give one with --data-dir DIR";
        }
        var home = Environment.GetEnvironmentVariable("HOME");
        var why = string.IsNullOrEmpty(home) ? "HOME is not set"
            : !Path.IsPathRooted(home) ? $"HOME ({home}) is not an absolute path"
            : $"HOME ({home}) is not a folder";
        return $"no folder for the game's files: {why} and {variable} is not an absolute path; give one with --data-dir DIR";
    }

    // $VARIABLE/tugtown when it is an absolute path, else $HOME/fallback/tugtown when HOME is a folder; the
    // working folder (perhaps the install folder) is never used
    private static string? UnderHome(string variable, string fallback)
    {
        var xdg = Environment.GetEnvironmentVariable(variable);
        if (!string.IsNullOrWhiteSpace(xdg) && Path.IsPathRooted(xdg))
        {
            return Path.Combine(xdg, "tugtown");
        }
        var home = Environment.GetEnvironmentVariable("HOME");
        if (string.IsNullOrEmpty(home) || !Path.IsPathRooted(home) || !Directory.Exists(home))
        {
            return null;
        }
        return Path.Combine(home, fallback, "tugtown");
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

    /// <summary>
    /// True while the game shows a still screen (its pause panel): nothing moves but what the player touches, so
    /// the window draws only a few frames a second (see <see cref="FramePacer.IdleFrameRate"/>).
    /// </summary>
    public static bool IsIdle
    {
        get => S.IsIdle;
        set => S.IsIdle = value;
    }

    /// <summary>Sends the pause notice (focus lost, or exit) or the resume notice to every component.</summary>
    public static void NotifyPause(bool paused) => World.Current.NotifyPause(paused);
}
