/*
 * Inspects or changes a stored save from the command line. Run parses the arguments and checks
 * their form before any file is opened, then hands over to Read, on a store opened read-only, or
 * to Write, which takes the data folder's lock first. An import file is parsed and checked whole
 * before that lock is taken. A change made in the store counts as done only when LandPending says
 * it has landed, so success is reported after that call. Refusals leave as exceptions, while the
 * returned codes stand for done or for a missing key.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;
using Tugtown.Engine;

namespace Tugtown.App;

/// <summary>
/// <c>tugtown prefs list|get|set|delete|reset|export|import</c>: look at, edit, save and restore a save.
/// Reading (<c>list</c>, <c>get</c>, <c>export</c>) creates nothing in the data folder, never moves a file
/// aside and may run beside a game; writing takes the data folder's lock as a game does, and ends with exit
/// code 0 only once the change is stored.
/// </summary>
internal static class PrefsCommand
{
    /// <summary>What <c>tugtown prefs --help</c> and <c>tugtown help prefs</c> print.</summary>
    public const string Help =
        "usage: tugtown prefs COMMAND [--data-dir DIR]\n"
        + "\n"
        + "  list                              every key of the save, its kind and its value (one per line, tab-separated)\n"
        + "  get KEY                           one key's value (exit 1 when the save has no such key)\n"
        + "  set KEY int|float|string VALUE    store a value; the keys the game knows take only what the game can play\n"
        + "  delete KEY                        remove a key\n"
        + "  reset                             remove every key (the game starts afresh)\n"
        + "  export FILE.json                  write the whole save to FILE.json: every key, its kind and value, and the game's version\n"
        + "  import FILE.json                  make the save what FILE.json holds, every value checked as set checks it, all or nothing\n"
        + "  --data-dir DIR                    the save in DIR (default ~/.local/share/tugtown); also --data-dir=DIR\n"
        + "  --help, -h                        print this help and stop\n"
        + "\n"
        + "set, delete, reset and import wait up to 3 s for a save that another program keeps locked, and are refused\n"
        + "beside a running game (exit 4). Exit codes: 0 done, 1 no such key, 2 a bad command or a save that cannot be\n"
        + "written, 3 a save or file that cannot be read, 4 the save is in use.\n";

    // a writing command waits this long for a store that another program keeps locked
    private static readonly TimeSpan _lockWait = TimeSpan.FromSeconds(3);

    /// <summary>
    /// Serves the unknown-command message only; the switch in Run decides what is accepted, so a
    /// new verb has to be added in both places.
    /// </summary>
    private static readonly string[] _verbs = ["list", "get", "set", "delete", "reset", "export", "import"];

    /// <summary>
    /// The order matters: options first, then help, then the command's form, and only then the
    /// folders. A mistyped command is thus refused before StartChecks looks at the data folder.
    /// </summary>
    public static int Run(IReadOnlyList<string> args, TextWriter output, TextWriter error, ShutdownSignals? signals = null)
    {
        var rest = new List<string>();
        string? dataDir = null;
        var help = false;
        var given = new HashSet<string>(StringComparer.Ordinal);
        for (var i = 0; i < args.Count; i++)
        {
            var (name, inline) = CommandLine.Split(args[i]);
            // The or-pattern covers the three names before && applies, so other words never enter
            // the set. -h is entered as --help, which makes "-h --help" count as the same option
            // given twice.
            if (name is "--data-dir" or "--help" or "-h" && !given.Add(name == "-h" ? "--help" : name))
            {
                throw new UsageException($"prefs: {name} given twice; give each option once");
            }
            switch (name)
            {
                case "--data-dir":
                    // The index goes by reference so that Value can step over a folder given as
                    // the next argument; with --data-dir=DIR the value is already in inline.
                    dataDir = CommandLine.NonEmpty("--data-dir", CommandLine.Value(args, ref i, inline));
                    break;
                // Help takes no value: --help=x fails the when clause and lands in the default
                // case, as an unknown option or, after a command word, as a plain argument.
                case "--help" or "-h" when inline is null:
                    help = true;
                    break;
                default:
                    // Only ahead of the command word is an unknown -- word refused. After it the
                    // word is an argument, so "set KEY string --x" can store the text --x.
                    if (name.StartsWith("--", StringComparison.Ordinal) && rest.Count == 0)
                    {
                        throw new UsageException($"prefs: unknown option '{name}' (tugtown help prefs lists the commands)");
                    }
                    // The argument is kept as it was typed, not as the name Split returned, so a
                    // value such as --a=b keeps the part after the equals sign.
                    rest.Add(args[i]);
                    break;
            }
        }
        // Help is answered before the verb is looked at, so "prefs set --help" prints the help
        // instead of complaining about missing arguments.
        if (help)
        {
            output.Write(Help);
            return Program.ExitDone;
        }
        if (rest.Count == 0)
        {
            throw new UsageException("prefs: say list, get KEY, set KEY int|float|string VALUE, delete KEY, reset, export FILE.json or import FILE.json (tugtown help prefs)");
        }
        var verb = rest[0];
        switch (verb)
        {
            case "list":
            case "reset":
                Expect(rest, 1, $"prefs {verb}");
                break;
            case "get":
            case "delete":
                Expect(rest, 2, $"prefs {verb} KEY");
                break;
            case "export":
            case "import":
                Expect(rest, 2, $"prefs {verb} FILE.json");
                break;
            case "set":
                Expect(rest, 4, "prefs set KEY int|float|string VALUE");
                // The key is judged first, and PrefsValidation.Check runs only if KeyProblem
                // returned null. A station's upper limit is not tested here, because it depends on
                // the world stored in the save; Write does that once the store is open.
                if ((KeyProblem(rest[1]) ?? PrefsValidation.Check(rest[1], rest[2], rest[3])) is { } problem)
                {
                    throw new UsageException($"prefs set {Shown(rest[1])}: {problem}");
                }
                break;
            default:
                throw new UsageException($"prefs: unknown command '{verb}' ({string.Join(", ", _verbs)})");
        }
        // the command says itself what a user must know; the store's own lines are for the game's log
        Log.ToConsole = false;
        // Writing is the default: a verb missing from this list takes the lock and opens the store
        // for change, so a new reading verb must be named here.
        var writes = verb is not ("list" or "get" or "export");
        var folders = StartChecks.Check(dataDir, writes);
        if (verb == "export")
        {
            // The output path is checked against the save's folders before the store is opened, as
            // GameRunner does for its own output files.
            StartChecks.OutputFile("prefs export", rest[1], folders);
        }
        var folder = folders.Data;
        var file = Path.Combine(folder, GameFiles.PreferenceFile);
        var cancel = signals?.Token ?? CancellationToken.None;
        return writes
            ? Write(verb, rest, folders, file, output, error, cancel)
            : Read(verb, rest, folder, file, output, error, cancel);
    }

    /// <summary>Why <paramref name="key"/> cannot be a key of the save, or null: a key is printable text, not empty.</summary>
    public static string? KeyProblem(string key)
    {
        if (key.Length == 0)
        {
            return "a key cannot be empty";
        }
        foreach (var c in key)
        {
            // IsControl also covers U+007F to U+009F, not just the characters below the space.
            if (char.IsControl(c))
            {
                return "a key is printable text: this one holds a control character (a tab, a line end, ...)";
            }
        }
        return IsWellFormed(key) ? null : "a key is printable text: this one holds half a character";
    }

    /// <summary>
    /// Tells whether each surrogate has its partner, since half a pair has no valid UTF-8 form. For
    /// D83D DE00 the index skips both units and the text passes; a D83D at the end has no next
    /// unit, falls to the second test and fails.
    /// </summary>
    private static bool IsWellFormed(string s)
    {
        for (var i = 0; i < s.Length; i++)
        {
            if (char.IsHighSurrogate(s[i]) && i + 1 < s.Length && char.IsLowSurrogate(s[i + 1]))
            {
                i++;
            }
            else if (char.IsSurrogate(s[i]))
            {
                return false;
            }
        }
        return true;
    }

    // a key as a line shows it: control characters written out, so a listing keeps one key a line
    private static string Shown(string key)
    {
        // Most keys need no escaping and come back as the same string, without a builder.
        if (!key.Any(char.IsControl))
        {
            return key;
        }
        var sb = new StringBuilder();
        foreach (var c in key)
        {
            sb.Append(c switch
            {
                '\t' => "\\t",
                '\n' => "\\n",
                '\r' => "\\r",
                _ when char.IsControl(c) => $"\\u{(int)c:x4}",
                _ => c.ToString(),
            });
        }
        return sb.ToString();
    }

    /// <summary>
    /// Read and Write share these options. The ranges are the ones GameRunner opens the game's
    /// store with, so a correction reported here is measured against the same limits.
    /// </summary>
    private static PreferenceStoreOptions StoreOptions(CancellationToken cancel) => new()
    {
        Ranges = PrefsValidation.Ranges,
        LockWait = _lockWait,
        CloseWait = TimeSpan.Zero,
        Cancel = cancel,
    };

    /// <summary>
    /// Notes about the save go to error and results to output, so a script can take the output as
    /// it is. The notes are written first, whatever the verb then finds.
    /// </summary>
    private static int Read(string verb, List<string> rest, string folder, string file, TextWriter output, TextWriter error, CancellationToken cancel)
    {
        using var store = PreferenceStore.OpenReadOnly(file, StoreOptions(cancel));
        foreach (var c in store.Corrections)
        {
            // A get speaks only of the key it was asked for; list and export report every
            // correction.
            if (verb != "get" || c.Key == rest[1])
            {
                error.WriteLine($"tugtown: prefs: {Shown(c.Key)} is stored as {c.Stored}, outside {c.Range}; the game reads it as {c.Used}");
            }
        }
        if (store.SkippedRows > 0 && verb != "get")
        {
            error.WriteLine($"tugtown: prefs: {store.SkippedRows} row(s) of {file} are not understood by the game; they are left out here and left in the file");
        }
        switch (verb)
        {
            case "list":
                foreach (var (key, value) in store.All())
                {
                    output.WriteLine($"{Shown(key)}\t{value.Kind.ToString().ToLowerInvariant()}\t{value}");
                }
                return Program.ExitDone;
            case "export":
                return Export(store, rest[1], output);
            default:
                // Run lets only get through to this default case. A missing key is a normal
                // answer, not an exception: the line goes to output and the exit code is the one
                // the help gives as 1.
                if (!store.TryGet(rest[1], out var v))
                {
                    output.WriteLine($"prefs get: no key '{Shown(rest[1])}' in {folder}");
                    return Program.ExitGoalMissed;
                }
                output.WriteLine(v.ToString());
                return Program.ExitDone;
        }
    }

    /// <summary>
    /// The steps run from the least intrusive to the change itself: read the import, test the
    /// file's access, take the lock, open the store, check, change, wait for the landing. Moving a
    /// check below the first change would make its "nothing was changed" untrue.
    /// </summary>
    private static int Write(string verb, List<string> rest, StartChecks.Folders folders, string file, TextWriter output, TextWriter error, CancellationToken cancel)
    {
        // an import is read and checked whole before the save is touched
        var imported = verb == "import" ? ReadImport(rest[1]) : null;
        var folder = folders.Data;
        // a file that this user may not write is refused before it is opened (opening makes its journal files)
        if (File.Exists(file) && PathAccess.WhyNotWritable(file) is { } denied)
        {
            throw new UsageException($"prefs {verb}: {file} cannot be written ({denied}); nothing was changed");
        }
        // Using declarations are disposed in reverse order, so the store declared next is closed
        // before the folder's lock is let go.
        using var folderLock = StartChecks.OpenDataFolder(folders);
        using var store = PreferenceStore.Open(file, StoreOptions(cancel));
        // This is a notice, not a refusal: the command goes on with the fresh store, and the old
        // content stays at the path named.
        if (store.MovedAsidePath is { } aside)
        {
            error.WriteLine($"tugtown: prefs: {file} was not a readable store; it was moved aside to {aside} and a fresh one started");
        }
        // A reason already present after opening means that writes are held up, so the command
        // ends before it queues a change.
        if (store.WaitReason is { } cannot)
        {
            throw new UsageException($"prefs {verb}: {file} cannot be written ({cannot}); nothing was changed");
        }
        // Only set needs this here, as ReadImport has tested an import against the world in its
        // own file. A save without a world key is taken as 0.
        if (verb == "set" && StationProblem(rest[1], rest[2], rest[3], store.GetInt(VARN.GymProgress.WorldKey, 0)) is { } problem)
        {
            throw new UsageException($"prefs set {rest[1]}: {problem}");
        }
        // A stop asked for by now ends the command while the store's keys are still untouched.
        cancel.ThrowIfCancellationRequested();
        switch (verb)
        {
            case "delete":
                store.DeleteKey(rest[1]);
                break;
            case "reset":
                store.DeleteAll();
                break;
            case "import":
                // Emptying and refilling share one transaction, so the save is never left half
                // replaced. Keys that the import does not name are gone afterwards.
                using (store.Transaction())
                {
                    store.DeleteAll();
                    foreach (var (key, value) in imported!)
                    {
                        store.Set(key, value);
                    }
                }
                break;
            default:
                Set(store, rest[1], rest[2], rest[3], output);
                break;
        }
        // False means the change had not landed within the wait. The store's reason then picks the
        // exit code: a text starting with "another program", or no reason at all, means a save in
        // use (4), and other reasons a file that cannot be written (2). The prefix must stay in
        // step with the store's wording.
        if (!store.LandPending(_lockWait))
        {
            if (store.WaitReason is { } reason && !reason.StartsWith("another program", StringComparison.Ordinal))
            {
                throw new UsageException($"prefs {verb}: {file} could not be written ({reason}); nothing was changed");
            }
            throw new SaveInUseException($"prefs {verb}: the save in {folder} is in use: another program keeps {GameFiles.PreferenceFile} locked; nothing was changed", folder);
        }
        // Only reset and import confirm in words; set and delete leave it to the exit code.
        switch (verb)
        {
            case "reset":
                output.WriteLine($"prefs reset: every key of {folder} deleted");
                break;
            case "import":
                output.WriteLine($"prefs import: {imported!.Count} key(s) of {rest[1]} are now the save in {folder}");
                break;
        }
        return Program.ExitDone;
    }

    // a station's progress never past its total in the save's world (a full station is full)
    private static string? StationProblem(string key, string kind, string value, int storedWorld)
    {
        // Null means no objection, so other kinds, text that is no whole number and keys that are
        // not stations pass straight through.
        if (kind != "int" || !int.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n)
            || !Array.Exists(VARN.LevelCanvas.Stations, s => s.Key == key))
        {
            return null;
        }
        var world = VARN.GymProgress.WorldOf(storedWorld);
        // Only the upper end is tested, and the total itself is allowed: with a total of 5, 5
        // passes and 6 is refused. Without objectives data or a total for this world there is
        // nothing to compare with, and the value passes.
        if (GymData() is not { } gym || VARN.GymProgress.StationTotal(gym, world, key) is not { } total || n <= total)
        {
            return null;
        }
        return $"{n} is past this station's total in world {world} (0..{total}): a full station is full";
    }

    /// <summary>
    /// ReadImport can come here once for each station entry, so the assets are registered only when
    /// the collection is not yet known to Resources.
    /// </summary>
    private static VARN.ObjectiveCollection? GymData()
    {
        if (!Resources.Exists(VARN.GameAssets.KindOf<VARN.ObjectiveCollection>().Name))
        {
            // the objectives name their icons, which are painted in code
            VARN.UpgradeIcons.Register();
            VARN.GameAssets.RegisterDataAssets();
        }
        return VARN.GameAssets.Data<VARN.ObjectiveCollection>();
    }

    /// <summary>
    /// Relies on Run having put the kind and value through PrefsValidation.Check; Parse would throw
    /// on text that is no number. The invariant culture makes 1.5 mean the same under any system
    /// locale.
    /// </summary>
    private static void Set(PreferenceStore store, string key, string kind, string value, TextWriter output)
    {
        switch (kind)
        {
            case "int":
                var number = int.Parse(value, NumberStyles.Integer, CultureInfo.InvariantCulture);
                store.SetInt(key, number);
                // A note does not stop the command: the value is already set, and the remark is
                // printed beside it.
                if (PrefsValidation.Note(key, number) is { } note)
                {
                    output.WriteLine($"prefs set {key}: {note}");
                }
                break;
            case "float":
                store.SetFloat(key, float.Parse(value, NumberStyles.Float, CultureInfo.InvariantCulture));
                break;
            default:
                store.SetString(key, value);
                break;
        }
    }

    // ---- export and import -------------------------------------------------------------------------------

    private static int Export(PreferenceStore store, string path, TextWriter output)
    {
        // The whole text is built in memory, so an error while reading the store leaves an
        // existing export file as it was.
        var buffer = new MemoryStream();
        // The writer holds text back until it is flushed. Closing it at the end of this block puts
        // the last bytes in the buffer, so the final line end must be added after the block.
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            // ReadImport compares this name exactly and refuses any other; it does not look at the
            // version.
            w.WriteString("game", "tugtown");
            w.WriteString("version", Application.Version);
            w.WriteStartArray("keys");
            foreach (var (key, value) in store.All())
            {
                w.WriteStartObject();
                w.WriteString("key", key);
                w.WriteString("kind", value.Kind.ToString().ToLowerInvariant());
                w.WritePropertyName("value");
                switch (value.Kind)
                {
                    case PrefKind.Int:
                        w.WriteNumberValue(value.Int);
                        break;
                    case PrefKind.Float when float.IsFinite(value.Float):
                        // the shortest text that reads back as the same float
                        w.WriteNumberValue(value.Float);
                        break;
                    // JSON has no number for NaN or the infinities, and WriteNumberValue throws on
                    // them, so they are written as text, such as "NaN".
                    case PrefKind.Float:
                        w.WriteStringValue(value.Float.ToString(CultureInfo.InvariantCulture));
                        break;
                    default:
                        w.WriteStringValue(value.String ?? "");
                        break;
                }
                w.WriteEndObject();
            }
            w.WriteEndArray();
            w.WriteEndObject();
        }
        buffer.WriteByte((byte)'\n');
        try
        {
            // The full path is taken first because a bare file name has no folder part of its own.
            if (Path.GetDirectoryName(Path.GetFullPath(path)) is { Length: > 0 } dir)
            {
                Directory.CreateDirectory(dir);
            }
            // A file already at this path is replaced.
            File.WriteAllBytes(path, buffer.ToArray());
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new UsageException($"prefs export {path}: could not be written ({e.Message})");
        }
        output.WriteLine($"prefs export: {store.All().Count} key(s) written to {path}");
        return Program.ExitDone;
    }

    private static readonly System.Text.Json.Serialization.Metadata.JsonTypeInfo<SaveFile> _saveFile =
        DataFileReader.TypeOf<SaveFile>(DataFileReader.Rules(SaveFileJsonContext.Default));

    // every entry of an exported save, checked as `prefs set` checks a value; any fault is one DataFileException
    // that names the entry (exit 3), before the save is touched
    private static List<(string Key, PrefValue Value)> ReadImport(string path)
    {
        var save = DataFileReader.Read(path, path, _saveFile, DataFileReader.MaxDataBytes);
        if (save.Game != "tugtown")
        {
            throw new DataFileException(path, "$.game", $"'{save.Game}' is not tugtown: this is not a save that tugtown exported");
        }
        var entries = new List<(string, PrefValue)>(save.Keys.Count);
        // Keys are compared by their exact characters, so two that differ only in case are two
        // keys.
        var seen = new HashSet<string>(StringComparer.Ordinal);
        // Stays 0 when the file names no world, the same default Write uses for a save without
        // one.
        var world = 0;
        for (var i = 0; i < save.Keys.Count; i++)
        {
            var at = string.Create(CultureInfo.InvariantCulture, $"$.keys[{i}]");
            var e = save.Keys[i];
            // The key is checked before the value, so the messages further down can quote a key
            // already known to be well formed.
            if (KeyProblem(e.Key) is { } keyProblem)
            {
                throw new DataFileException(path, at + ".key", keyProblem);
            }
            if (!seen.Add(e.Key))
            {
                throw new DataFileException(path, at + ".key", $"'{Shown(e.Key)}' is given twice");
            }
            // Both forms are needed: the text goes to the check that set uses, and the typed value
            // is what the store receives.
            var (text, value) = ValueOf(path, at, e);
            if (PrefsValidation.Check(e.Key, e.Kind, text) is { } problem)
            {
                throw new DataFileException(path, at, $"{Shown(e.Key)}: {problem}");
            }
            if (e.Key == VARN.GymProgress.WorldKey)
            {
                world = value.Int;
            }
            entries.Add((e.Key, value));
        }
        // Stations need a second pass because the world key may come after them: a station at
        // index 0 cannot be judged until a world at index 5 has been read.
        for (var i = 0; i < entries.Count; i++)
        {
            var (key, value) = entries[i];
            // An entry that is not an int is passed with an empty kind, which StationProblem lets
            // through at once. The index still fits the file, since the first pass added one entry
            // for each key, in order.
            if (StationProblem(key, value.Kind == PrefKind.Int ? "int" : "", value.Int.ToString(CultureInfo.InvariantCulture), world) is { } problem)
            {
                throw new DataFileException(path, string.Create(CultureInfo.InvariantCulture, $"$.keys[{i}]"), $"{key}: {problem}");
            }
        }
        return entries;
    }

    /// <summary>
    /// An entry that fails its when clause falls to the plain case of the same kind, which throws
    /// with the entry's place in the file. Kinds are matched exactly, so "Int" ends in the default
    /// case.
    /// </summary>
    private static (string Text, PrefValue Value) ValueOf(string path, string at, SaveFileEntry e)
    {
        var v = e.Value;
        switch (e.Kind)
        {
            // TryGetInt32 refuses fractions and numbers beyond 32 bits, so 1.5 and 3000000000 both
            // go to the error below.
            case "int" when v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out var i):
                return (v.GetRawText(), new PrefValue(PrefKind.Int, i, 0f, null));
            case "int":
                throw new DataFileException(path, at + ".value", $"{Shown(e.Key)}: {v.GetRawText()} is not a 32-bit whole number");
            // IsFinite is needed as well as TryParse: 1e39 is valid JSON but too large for a
            // float, and parses to infinity without failing.
            case "float" when v.ValueKind == JsonValueKind.Number && float.TryParse(v.GetRawText(), NumberStyles.Float, CultureInfo.InvariantCulture, out var f) && float.IsFinite(f):
                return (v.GetRawText(), new PrefValue(PrefKind.Float, 0, f, null));
            case "float":
                throw new DataFileException(path, at + ".value", $"{Shown(e.Key)}: {v.GetRawText()} is not a finite number");
            case "string" when v.ValueKind == JsonValueKind.String:
                var s = v.GetString()!;
                return (s, new PrefValue(PrefKind.String, 0, 0f, s));
            case "string":
                throw new DataFileException(path, at + ".value", $"{Shown(e.Key)}: {v.GetRawText()} is not a text");
            default:
                throw new DataFileException(path, at + ".kind", $"kind '{e.Kind}' is not int, float or string");
        }
    }

    /// <summary>
    /// The count includes the verb, while the message leaves it out: "prefs set a int" has 3 words
    /// where 4 are due, and reads "expected 3 argument(s), got 2". Run's later use of rest[1] to
    /// rest[3] depends on this check.
    /// </summary>
    private static void Expect(List<string> rest, int count, string form)
    {
        if (rest.Count != count)
        {
            throw new UsageException($"{form}: expected {count - 1} argument(s), got {rest.Count - 1}");
        }
    }
}
