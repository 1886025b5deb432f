using Tugtown.Engine;
using VARN;

namespace Tugtown.App;

/// <summary>
/// <c>tugtown check-data [DIR]</c>, for whoever edits the data: reads the data files and the level layouts of
/// an assets folder (DIR, else the one the game would use) as the game does, and prints every warning about
/// them, one line each. Exit code 1 when a world cannot be finished, else 0; a file that the game would
/// refuse ends as the game would (one line, exit code 3). It opens no save and writes no file.
/// </summary>
internal static class CheckDataCommand
{
    private const int ExitWorldUnfinishable = 1;

    public static int Run(IReadOnlyList<string> args, TextWriter output)
    {
        if (args.Count > 1 || (args.Count == 1 && args[0].StartsWith('-')))
        {
            throw new UsageException("check-data: give at most one argument, the assets folder to check (with data/ and levels/ in it)");
        }
        var folder = args.Count == 1 ? args[0]
            : Environment.GetEnvironmentVariable(Boot.AssetsVariable) is { Length: > 0 } assets ? assets
            : null;
        World.Begin();
        Log.ToConsole = false;
        if (folder is not null)
        {
            if (!Directory.Exists(folder))
            {
                throw new UsageException($"check-data: {folder}: no such folder");
            }
            GameAssets.Root = Path.GetFullPath(folder);
        }
        var review = GameScenes.ReadAndReview();
        foreach (var warning in review.Warnings)
        {
            output.WriteLine(warning.Line);
        }
        return review.SomeWorldUnfinishable ? ExitWorldUnfinishable : Program.ExitDone;
    }
}
