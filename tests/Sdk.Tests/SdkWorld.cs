using Tugtown.Engine;
using Tugtown.Services;

namespace Tugtown.Tests.Sdk;

/// <summary>A world of its own for an SDK case: the build's settings, quick service answers, the log captured.</summary>
internal static class SdkWorld
{
    // the app's identity as a world starts with it (a start over keeps what a case set)
    private static readonly (string Platform, string Identifier) _defaults = Defaults();

    /// <summary>A fresh world for the case.</summary>
    public static List<LogEntry> Begin()
    {
        World.Begin();
        return Prepare();
    }

    /// <summary>The app as it starts again on the same save ("start over").</summary>
    public static List<LogEntry> StartOver()
    {
        World.Current.StartOver();
        return Prepare();
    }

    private static List<LogEntry> Prepare()
    {
        Application.Platform = _defaults.Platform;
        Application.Identifier = _defaults.Identifier;
        Application.IsHeadless = true;
        Log.ToConsole = false;
        AdMediationService.Simulation = new AdSimulation { InitLatency = 0f, LoadLatency = 0f, CloseAfterSeconds = 3f };
        AdMediationService.RemoteVariables = new Dictionary<string, string>();
        return Log.StartCapture();
    }

    private static (string, string) Defaults()
    {
        using var world = new World();
        using var scope = world.Enter();
        return (Application.Platform, Application.Identifier);
    }

    public static List<string> Lines(this List<LogEntry> log, Tugtown.Engine.LogLevel level) =>
        log.Where(e => e.Level == level).Select(e => e.Message).ToList();

    public static List<string> Calls(string service) => EventJournal.Of(service).Select(e => e.Call).ToList();
}
