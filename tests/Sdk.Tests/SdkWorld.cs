using Tugtown.Engine;
using Tugtown.Services;

namespace Tugtown.Tests.Sdk;

/// <summary>A fresh world for SDK cases: the build's settings, quick service answers, the log captured.</summary>
internal static class SdkWorld
{
    private static readonly string _platform = Application.Platform;
    private static readonly string _identifier = Application.Identifier;

    public static List<LogEntry> Reset(bool keepPreferences = false)
    {
        World.Reset(keepPreferences: keepPreferences);
        Application.Platform = _platform;
        Application.Identifier = _identifier;
        Application.IsHeadless = true;
        Log.ToConsole = false;
        AdMediationService.Simulation = new AdSimulation { InitLatency = 0f, LoadLatency = 0f, CloseAfterSeconds = 3f };
        AdMediationService.RemoteVariables = new Dictionary<string, string>();
        return Log.StartCapture();
    }

    public static List<string> Lines(this List<LogEntry> log, Tugtown.Engine.LogLevel level) =>
        log.Where(e => e.Level == level).Select(e => e.Message).ToList();

    public static List<string> Calls(string service) => EventJournal.Of(service).Select(e => e.Call).ToList();
}
