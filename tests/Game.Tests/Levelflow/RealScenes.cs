using Tugtown.Engine;
using VARN;

namespace Tugtown.Tests.Game.Levelflow;

/// <summary>The game's own build list and data, started from the splash like the app does.</summary>
internal static class RealScenes
{
    public const string WorldKey = "Game_Level_Pref";
    public const string ProgressKey = "Game_Level_Con";

    /// <summary>A fresh world with the game's scenes installed and the given save.</summary>
    public static List<LogEntry> Fresh(int? storedWorld = null, int? storedProgress = null)
    {
        World.Begin();
        Log.ToConsole = false;
        var log = Log.StartCapture();
        if (storedWorld is { } w)
        {
            PlayerPrefs.SetInt(WorldKey, w);
        }
        if (storedProgress is { } p)
        {
            PlayerPrefs.SetInt(ProgressKey, p);
        }
        GameScenes.Install();
        return log;
    }

    /// <summary>Opens the splash and runs until the loader has opened the stored world's level.</summary>
    public static void BootToLevel()
    {
        SceneManager.LoadScene(0);
        Frames.RunSeconds(0.5);
    }

    /// <summary>Runs <paramref name="action"/> inside the next frame's per-frame work, as a button or event would.</summary>
    public static void InNextFrame(Action action)
    {
        new GameObject("in-frame caller").AddComponent<InFrame>().Run = action;
        Frames.Step();
    }

    public static bool Logged(List<LogEntry> log, string message) => log.Exists(e => e.Message == message);

    private sealed class InFrame : Component
    {
        public Action? Run;

        protected override void Update()
        {
            var run = Run;
            Run = null;
            run?.Invoke();
        }
    }
}
