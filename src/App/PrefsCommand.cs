/*
 * Turns the words after the command name into one read or one edit of the preference file and
 * gives back an exit code. Run sorts the arguments and checks their number and form before any
 * folder or store is opened, then passes the words to Read or Write, which index into them without
 * checking again. Both open the store with the same ranges and lock wait. Refusals are thrown as
 * exceptions with a one-line message instead of being returned as codes.
 */
using System.Globalization;
using Tugtown.Engine;

namespace Tugtown.App;

/// <summary>
/// <c>tugtown prefs list|get|set|delete|reset</c>: look at and edit a save. Reading (<c>list</c>, <c>get</c>)
/// creates nothing, never moves a file aside and may run beside a game; writing takes the data folder's
/// lock as a game does, and ends with exit code 0 only once the change is stored.
/// </summary>
internal static class PrefsCommand
{
    // a writing command waits this long for a store that another program keeps locked
    private static readonly TimeSpan _lockWait = TimeSpan.FromSeconds(3);

    /// <summary>
    /// The --data-dir pair is taken out wherever it stands, and the last one wins if it is
    /// repeated. What remains is positional: the verb at index 0, then key, kind and value.
    /// </summary>
    public static int Run(IReadOnlyList<string> args, TextWriter output, TextWriter error)
    {
        var rest = new List<string>();
        string? dataDir = null;
        for (var i = 0; i < args.Count; i++)
        {
            if (args[i] == "--data-dir")
            {
                if (i + 1 >= args.Count)
                {
                    throw new UsageException("--data-dir: a value is missing");
                }
                // Stepping over the value here keeps it out of the positional words, where it
                // would upset the counts that Expect checks.
                dataDir = args[++i];
            }
            else
            {
                rest.Add(args[i]);
            }
        }
        if (rest.Count == 0)
        {
            throw new UsageException("prefs: say list, get KEY, set KEY int|float|string VALUE, delete KEY or reset");
        }
        var verb = rest[0];
        switch (verb)
        {
            case "list":
                Expect(rest, 1, "prefs list");
                break;
            case "get":
            case "delete":
                Expect(rest, 2, $"prefs {verb} KEY");
                break;
            case "set":
                Expect(rest, 4, "prefs set KEY int|float|string VALUE");
                // Set parses the value with no error handling of its own, so a bad kind or number
                // has to be turned down here, while nothing is open yet.
                if (PrefsValidation.Check(rest[1], rest[2], rest[3]) is { } problem)
                {
                    throw new UsageException($"prefs set {rest[1]}: {problem}");
                }
                break;
            case "reset":
                Expect(rest, 1, "prefs reset");
                break;
            default:
                throw new UsageException($"prefs: unknown command '{verb}' (list, get, set, delete, reset)");
        }
        // the command says itself what a user must know; the store's own lines are for the game's log
        Log.ToConsole = false;
        var folder = StartChecks.DataFolder(dataDir);
        var file = Path.Combine(folder, GameFiles.PreferenceFile);
        return verb is "list" or "get" ? Read(verb, rest, folder, file, output, error) : Write(verb, rest, folder, file, output, error);
    }

    private static int Read(string verb, List<string> rest, string folder, string file, TextWriter output, TextWriter error)
    {
        using var store = PreferenceStore.OpenReadOnly(file, new PreferenceStoreOptions { Ranges = PrefsValidation.Ranges, LockWait = _lockWait });
        foreach (var c in store.Corrections)
        {
            // The verb is tested first because list has no second word, so rest[1] would throw.
            // For get, only a correction to the requested key is mentioned, and on the error
            // writer, which keeps the output to the value itself.
            if (verb == "list" || c.Key == rest[1])
            {
                error.WriteLine($"tugtown: prefs: {c.Key} is stored as {c.Stored}, outside {c.Range}; the game reads it as {c.Used}");
            }
        }
        if (verb == "list")
        {
            foreach (var (key, value) in store.All())
            {
                output.WriteLine($"{key}\t{value.Kind.ToString().ToLowerInvariant()}\t{value}");
            }
            return Program.ExitDone;
        }
        if (!store.TryGet(rest[1], out var v))
        {
            output.WriteLine($"prefs get: no key '{rest[1]}' in {folder}");
            // A missing key shares the exit code of a missed goal, so a script can tell it from a
            // value that was found.
            return Program.ExitGoalMissed;
        }
        output.WriteLine(v.ToString());
        return Program.ExitDone;
    }

    private static int Write(string verb, List<string> rest, string folder, string file, TextWriter output, TextWriter error)
    {
        // The lock is declared before the store, so it is taken first and released last: the store
        // is already closed when another run can take the folder.
        using var folderLock = StartChecks.OpenDataFolder(folder);
        // The waiting for a locked file is done by LandPending below, so closing is given no
        // further wait of its own.
        using var store = PreferenceStore.Open(file, new PreferenceStoreOptions { Ranges = PrefsValidation.Ranges, LockWait = _lockWait, CloseWait = TimeSpan.Zero });
        if (store.MovedAsidePath is { } aside)
        {
            error.WriteLine($"tugtown: prefs: {file} was not a readable store; it was moved aside to {aside} and a fresh one started");
        }
        if (store.Path is null || store.IsReadOnly)
        {
            throw new UsageException($"prefs {verb}: {file} cannot be written; nothing was changed");
        }
        switch (verb)
        {
            case "delete":
                store.DeleteKey(rest[1]);
                break;
            case "reset":
                store.DeleteAll();
                break;
            default:
                Set(store, rest[1], rest[2], rest[3], output);
                break;
        }
        // The edits above count as done only once this returns true. On failure, the read-only
        // state is asked for again, because it tells a file that cannot be written from one that
        // another program keeps locked; the two end in different exceptions.
        if (!store.LandPending(_lockWait))
        {
            if (store.IsReadOnly)
            {
                throw new UsageException($"prefs {verb}: {file} could not be written; nothing was changed");
            }
            throw new SaveInUseException($"prefs {verb}: the save in {folder} is in use: another program keeps {GameFiles.PreferenceFile} locked; nothing was changed", folder);
        }
        if (verb == "reset")
        {
            output.WriteLine($"prefs reset: every key of {folder} deleted");
        }
        return Program.ExitDone;
    }

    private static void Set(PreferenceStore store, string key, string kind, string value, TextWriter output)
    {
        switch (kind)
        {
            case "int":
                // The invariant culture makes the same text give the same number whatever the
                // machine's regional settings.
                var number = int.Parse(value, NumberStyles.Integer, CultureInfo.InvariantCulture);
                store.SetInt(key, number);
                if (PrefsValidation.Note(key, number) is { } note)
                {
                    output.WriteLine($"prefs set {key}: {note}");
                }
                break;
            case "float":
                store.SetFloat(key, float.Parse(value, NumberStyles.Float, CultureInfo.InvariantCulture));
                break;
            // Every kind other than int and float lands here as a string, so this relies on the
            // kind having been checked in Run.
            default:
                store.SetString(key, value);
                break;
        }
    }

    /// <summary>
    /// The count includes the verb, hence the minus one in the message: "set KEY int" has 3 words
    /// against 4, reported as expected 3, got 2.
    /// </summary>
    private static void Expect(List<string> rest, int count, string form)
    {
        if (rest.Count != count)
        {
            throw new UsageException($"{form}: expected {count - 1} argument(s), got {rest.Count - 1}");
        }
    }
}
