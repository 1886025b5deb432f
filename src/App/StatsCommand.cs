using Tugtown.Engine;
using VARN;

namespace Tugtown.App;

/// <summary>
/// <c>tugtown stats [--data-dir DIR]</c>: prints the player's stats card from the save, as the pause panel shows
/// it. It reads as <c>prefs list</c> does: it creates nothing, never moves a file aside and may run beside a game.
/// </summary>
internal static class StatsCommand
{
    private static readonly TimeSpan _lockWait = TimeSpan.FromSeconds(3);

    public static int Run(IReadOnlyList<string> args, TextWriter output)
    {
        string? dataDir = null;
        for (var i = 0; i < args.Count; i++)
        {
            // "--data-dir=DIR" is the same as "--data-dir DIR"
            var (name, inline) = CommandLine.Split(args[i]);
            if (name != "--data-dir")
            {
                throw new UsageException($"stats: unknown option '{args[i]}' (only --data-dir DIR)");
            }
            if (dataDir is not null)
            {
                throw new UsageException("--data-dir: given twice; give each option once");
            }
            dataDir = CommandLine.NonEmpty(name, CommandLine.Value(args, ref i, inline));
        }
        Log.ToConsole = false;
        var folder = StartChecks.Check(dataDir, writes: false).Data;
        using var store = PreferenceStore.OpenReadOnly(Path.Combine(folder, GameFiles.PreferenceFile),
            new PreferenceStoreOptions { Ranges = PrefsValidation.Ranges, LockWait = _lockWait });
        var lines = LifetimeStats.Card(key => store.TryGet(key, out var v) && v.Kind == PrefKind.Int ? v.Int : null, WorldNames());
        var width = lines.Max(static l => l.Label.Length) + 2;
        foreach (var (label, value) in lines)
        {
            output.WriteLine(label.PadRight(width) + value);
        }
        return Program.ExitDone;
    }

    // the worlds' names from their layouts (the game's own files, or TUGTOWN_ASSETS's); without them the card
    // says "WORLD n"
    private static List<string>? WorldNames()
    {
        if (Environment.GetEnvironmentVariable(Boot.AssetsVariable) is { Length: > 0 } assets)
        {
            GameAssets.Root = Path.GetFullPath(assets);
        }
        try
        {
            return [.. Enumerable.Range(1, LifetimeStats.WorldCount).Select(static w => LevelLayouts.Load("Level" + w).Theme)];
        }
        catch (DataFileException)
        {
            return null;
        }
    }
}
