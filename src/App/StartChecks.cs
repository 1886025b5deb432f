using System.Text;
using Tugtown.Engine;
using Tugtown.Services;

namespace Tugtown.App;

/// <summary>
/// Checks the game's folders and the output files of a run before anything is opened or built, so that an
/// unusable path ends the start with one line (exit code 2) and nothing is written; then opens the folders.
/// The save (and the folder's lock) lives in the data folder; the log and the services' journal in the state
/// folder. <c>--data-dir</c> makes them one folder.
/// </summary>
internal static class StartChecks
{
    // Linux's limits: a whole path, and one name in it, in bytes
    private const int PathMax = 4095;
    private const int NameMax = 255;

    // the longest name the game puts in its folders: "prefs.db.broken-20261231235959-99-wal"
    private const int LongestEntry = 40;

    /// <summary>The folder that holds the profile picture, in the data folder.</summary>
    private const string PictureFolder = "userFacebookInfoFolder";

    /// <summary>The files the game keeps in its data folder; each must be a file (and no link) where it exists.</summary>
    private static readonly string[] _dataEntries =
    [
        GameFiles.PreferenceFile, GameFiles.PreferenceFile + "-wal", GameFiles.PreferenceFile + "-shm", GameFiles.PreferenceFile + "-journal",
        DataFolderLock.FileName,
    ];

    /// <summary>The files the game keeps in its state folder.</summary>
    private static readonly string[] _stateEntries = [Log.FileName, Log.FileName + ".1", EventJournal.FileName, EventJournal.FileName + ".1"];

    // of those, the ones the game cannot run without writing
    private static readonly string[] _mustWrite = [Log.FileName, EventJournal.FileName];

    /// <summary>The game's folders: the save's, and the log's and journal's (the same one with <c>--data-dir</c>).</summary>
    public sealed record Folders(string Data, string State)
    {
        public bool Together => Data == State;
    }

    /// <summary>
    /// The full paths of the game's folders (<paramref name="given"/> for both, else the defaults), checked
    /// without writing anything: throws <see cref="UsageException"/> with one line when one cannot be used.
    /// A command that only reads (<paramref name="writes"/> false) needs no folder it can write.
    /// </summary>
    public static Folders Check(string? given, bool writes = true)
    {
        if (given is not null)
        {
            var folder = Full("--data-dir " + given, given);
            CheckFolder("--data-dir " + given, folder, [.. _dataEntries, .. _stateEntries], writes);
            return new Folders(folder, folder);
        }
        var data = Application.DefaultDataPath() ?? throw new UsageException(Application.NoHome("XDG_DATA_HOME"));
        var state = Application.DefaultStatePath() ?? throw new UsageException(Application.NoHome("XDG_STATE_HOME"));
        data = Full("the data folder", data);
        state = Full("the state folder", state);
        CheckFolder("the data folder " + data, data, _dataEntries, writes);
        if (state != data)
        {
            CheckFolder("the state folder " + state, state, _stateEntries, writes);
        }
        return new Folders(data, state);
    }

    private static string Full(string named, string path)
    {
        try
        {
            return Path.TrimEndingDirectorySeparator(Path.GetFullPath(path));
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            throw new UsageException($"{named}: not a usable path ({e.Message})");
        }
    }

    private static void CheckFolder(string named, string full, string[] entries, bool writes)
    {
        CheckLength(named, full, LongestEntry);
        if (Directory.Exists(full))
        {
            foreach (var entry in entries)
            {
                var path = Path.Combine(full, entry);
                if (FileProbe.IsLink(path))
                {
                    throw new UsageException($"{named}: {path} is a link; the game does not write through links (remove it, or give --data-dir another folder)");
                }
                if (Directory.Exists(path))
                {
                    throw new UsageException($"{named}: {path} is a folder, not a file");
                }
            }
            if (!writes)
            {
                return;
            }
            if ((PathAccess.WhyNotWritable(full) ?? PathAccess.WhyNoFileCanBeMade(full)) is { } why)
            {
                throw new UsageException($"{named}: the folder cannot be written ({why})");
            }
            foreach (var entry in entries.Intersect(_mustWrite))
            {
                var path = Path.Combine(full, entry);
                if (File.Exists(path) && PathAccess.WhyNotWritable(path) is { } reason)
                {
                    throw new UsageException($"{named}: {path} cannot be written ({reason})");
                }
            }
            return;
        }
        if (File.Exists(full) || Exists(full))
        {
            throw new UsageException($"{named}: {full} is not a folder");
        }
        if (!writes)
        {
            return;
        }
        // a folder still to be made: the nearest folder above it must take it
        var above = Path.GetDirectoryName(full);
        while (above is not null && !Directory.Exists(above))
        {
            if (Exists(above))
            {
                throw new UsageException($"{named}: {above} is not a folder");
            }
            above = Path.GetDirectoryName(above);
        }
        if (above is not null && PathAccess.WhyNotWritable(above) is { } cannot)
        {
            throw new UsageException($"{named}: the folder cannot be made in {above} ({cannot})");
        }
    }

    /// <summary>
    /// Checks a file that the run writes (<c>--report</c>, <c>--screenshot</c>, <c>--record-audio</c>) before
    /// anything is made: it must not be a folder, must not land (links followed) on a file of the game's
    /// folders or inside the game's own folder, must end with <paramref name="extension"/> when one is asked,
    /// and its folder must take a file (or be one that can be made). Throws <see cref="UsageException"/>.
    /// </summary>
    public static void OutputFile(string option, string? given, Folders folders, string? extension = null)
    {
        if (given is null)
        {
            return;
        }
        var named = option + " " + given;
        string full;
        try
        {
            full = Path.GetFullPath(given);
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            throw new UsageException($"{named}: not a usable path ({e.Message})");
        }
        CheckLength(named, full, 0);
        if (Directory.Exists(full))
        {
            throw new UsageException($"{named}: is a folder, not a file");
        }
        var lands = PathAccess.Resolve(full);
        if (GameFileAt(lands, folders) is { } own)
        {
            throw new UsageException($"{named}: {(lands == full ? "is" : $"leads to {lands}, which is")} the game's own {own}; choose another file");
        }
        if (PackageFolder() is { } package && lands.StartsWith(package + Path.DirectorySeparatorChar, PathCase))
        {
            throw new UsageException($"{named}: {(lands == full ? "is" : $"leads to {lands}, which is")} inside the game's own folder {package}, which the game never writes to");
        }
        var folder = Path.GetDirectoryName(lands);
        if (folder is null)
        {
            throw new UsageException($"{named}: not a file name");
        }
        if (!Directory.Exists(folder))
        {
            // a folder still to be made (when the file is written): the nearest folder above must take it
            var above = folder;
            while (above is not null && !Directory.Exists(above))
            {
                if (Exists(above))
                {
                    throw new UsageException($"{named}: {above} is not a folder");
                }
                above = Path.GetDirectoryName(above);
            }
            if (above is not null && (PathAccess.WhyNotWritable(above) ?? PathAccess.WhyNoFileCanBeMade(above)) is { } cannot)
            {
                throw new UsageException($"{named}: the folder {folder} cannot be made in {above} ({cannot})");
            }
        }
        else if (Exists(lands))
        {
            if (PathAccess.WhyNotWritable(lands) is { } why)
            {
                throw new UsageException($"{named}: cannot be written ({why})");
            }
        }
        else if ((PathAccess.WhyNotWritable(folder) ?? PathAccess.WhyNoFileCanBeMade(folder)) is { } why)
        {
            throw new UsageException($"{named}: the folder {folder} cannot be written ({why})");
        }
        if (extension is not null && !full.EndsWith(extension, StringComparison.OrdinalIgnoreCase))
        {
            throw new UsageException($"{named}: the name must end with {extension} (the file is a {extension[1..].ToUpperInvariant()} picture)");
        }
    }

    // Windows' names are the same in any case: PREFS.DB is the save there
    private static StringComparison PathCase => OperatingSystem.IsWindows() ? StringComparison.OrdinalIgnoreCase : StringComparison.Ordinal;

    // which of the game's files (in words) a resolved path is, or null
    private static string? GameFileAt(string lands, Folders folders)
    {
        var folder = Path.GetDirectoryName(lands);
        var name = Path.GetFileName(lands);
        var data = PathAccess.Resolve(folders.Data);
        var state = PathAccess.Resolve(folders.State);
        if (string.Equals(folder, data, PathCase) && (name.StartsWith(GameFiles.PreferenceFile, PathCase) || name.Equals(DataFolderLock.FileName, PathCase) || name.Equals(PictureFolder, PathCase)))
        {
            return $"{name} in the data folder {data}";
        }
        if (string.Equals(folder, state, PathCase) && _stateEntries.Any(e => e.Equals(name, PathCase)))
        {
            return $"{name} in {(folders.Together ? "the data folder" : "the state folder")} {state}";
        }
        if (lands.StartsWith(Path.Combine(data, PictureFolder) + Path.DirectorySeparatorChar, PathCase))
        {
            return $"profile picture in the data folder {data}";
        }
        return null;
    }

    // the folder the game runs from (the unpacked package's, whose lib/ holds the program), links resolved
    private static string? PackageFolder()
    {
        var lib = Path.TrimEndingDirectorySeparator(PathAccess.Resolve(AppContext.BaseDirectory));
        var above = Path.GetDirectoryName(lib);
        return Path.GetFileName(lib) == "lib" && above is not null && File.Exists(Path.Combine(above, "tugtown.desktop")) ? above : lib;
    }

    /// <summary>
    /// Makes the game's folders if needed and takes the data folder's lock: one game or writing command per
    /// folder. Throws <see cref="SaveInUseException"/> when another holds it and <see cref="UsageException"/>
    /// when files cannot be made in it.
    /// </summary>
    public static DataFolderLock OpenDataFolder(Folders folders)
    {
        var folder = folders.Data;
        try
        {
            Directory.CreateDirectory(folder);
            var held = DataFolderLock.Take(folder);
            try
            {
                Directory.CreateDirectory(folders.State);
            }
            catch
            {
                held.Dispose();
                throw;
            }
            return held;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new UsageException($"the data folder {folder} cannot be used: {e.Message}");
        }
    }

    /// <summary>
    /// The log and the journal that an earlier version kept beside the save, moved once to the state folder
    /// (a file of the same name already there is kept, the older one beside it as NAME.old). Returns the line
    /// that says what moved, or null when nothing did.
    /// </summary>
    public static string? MoveOldLog(Folders folders)
    {
        if (folders.Together)
        {
            return null;
        }
        var moved = new List<string>();
        foreach (var name in _stateEntries)
        {
            var from = Path.Combine(folders.Data, name);
            if (!File.Exists(from) || FileProbe.IsLink(from))
            {
                continue;
            }
            var to = Path.Combine(folders.State, name);
            try
            {
                File.Move(from, File.Exists(to) || FileProbe.IsLink(to) ? to + ".old" : to, overwrite: true);
                moved.Add(name);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                return $"{from} could not be moved to {folders.State} ({e.Message}); it stays where it is";
            }
        }
        return moved.Count == 0 ? null : $"Moved {string.Join(", ", moved)} from the data folder {folders.Data} to {folders.State}, where the log and the journal are kept now";
    }

    private static void CheckLength(string named, string full, int reserve)
    {
        if (OperatingSystem.IsWindows())
        {
            if (WindowsPaths.Problem(full, reserve) is { } why)
            {
                throw new UsageException($"{named}: {why}");
            }
            return;
        }
        // a path too long to use is too long to show whole
        if (named.Length > 120)
        {
            named = named[..60] + "…" + named[^40..];
        }
        var bytes = Encoding.UTF8.GetByteCount(full) + (reserve > 0 ? 1 + reserve : 0);
        if (bytes > PathMax)
        {
            throw new UsageException($"{named}: the path is too long ({bytes} bytes with the game's file names; at most {PathMax})");
        }
        foreach (var name in full.Split(Path.DirectorySeparatorChar, StringSplitOptions.RemoveEmptyEntries))
        {
            var n = Encoding.UTF8.GetByteCount(name);
            if (n > NameMax)
            {
                throw new UsageException($"{named}: the name {name[..Math.Min(name.Length, 24)]}… is too long ({n} bytes; at most {NameMax})");
            }
        }
    }

    // anything at the path (a file, a folder, a device, a link that leads nowhere)
    private static bool Exists(string path)
    {
        try
        {
            _ = File.GetAttributes(path);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return FileProbe.IsLink(path);
        }
    }
}
