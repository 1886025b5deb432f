using System.Text;
using Tugtown.Engine;
using Tugtown.Services;

namespace Tugtown.App;

/// <summary>
/// Checks the data folder and the output files of a run before anything is opened or built, so that an
/// unusable path ends the start with one line (exit code 2) and nothing is written; then opens the folder.
/// </summary>
internal static class StartChecks
{
    // Linux's limits: a whole path, and one name in it, in bytes
    private const int PathMax = 4095;
    private const int NameMax = 255;

    // the longest name the game puts in the data folder: "prefs.db.broken-20261231235959-99-wal"
    private const int LongestEntry = 40;

    /// <summary>The files the game keeps in its data folder; each must be a file where it exists.</summary>
    private static readonly string[] _entries =
    [
        GameFiles.PreferenceFile, GameFiles.PreferenceFile + "-wal", GameFiles.PreferenceFile + "-shm", GameFiles.PreferenceFile + "-journal",
        Log.FileName, EventJournal.FileName, DataFolderLock.FileName,
    ];

    // of those, the ones the game cannot run without writing (the store alone may fall back to memory)
    private static readonly string[] _mustWrite = [Log.FileName, EventJournal.FileName];

    /// <summary>
    /// The full path of the data folder (<paramref name="given"/>, else the default one), checked without
    /// writing anything: throws <see cref="UsageException"/> with one line when it cannot be used.
    /// </summary>
    public static string DataFolder(string? given)
    {
        var named = given is null ? "the data folder" : "--data-dir " + given;
        string full;
        try
        {
            full = Path.GetFullPath(given ?? Application.DefaultDataPath());
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            throw new UsageException($"{named}: not a usable path ({e.Message})");
        }
        if (given is null)
        {
            named = "the data folder " + full;
        }
        CheckLength(named, full, LongestEntry);
        if (Directory.Exists(full))
        {
            foreach (var entry in _entries)
            {
                var path = Path.Combine(full, entry);
                if (Directory.Exists(path))
                {
                    throw new UsageException($"{named}: {path} is a folder, not a file");
                }
            }
            if (PathAccess.WhyNotWritable(full) is { } why)
            {
                throw new UsageException($"{named}: the folder cannot be written ({why})");
            }
            foreach (var entry in _mustWrite)
            {
                var path = Path.Combine(full, entry);
                if (File.Exists(path) && PathAccess.WhyNotWritable(path) is { } reason)
                {
                    throw new UsageException($"{named}: {path} cannot be written ({reason})");
                }
            }
            return full;
        }
        if (File.Exists(full) || Exists(full))
        {
            throw new UsageException($"{named}: {full} is not a folder");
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
        return full;
    }

    /// <summary>
    /// Checks a file that the run writes at its end (<c>--report</c>, <c>--screenshot</c>): it must not be a
    /// folder, and its folder must exist or be one that can be made. Throws <see cref="UsageException"/>.
    /// </summary>
    public static void OutputFile(string option, string? given)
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
        var folder = Path.GetDirectoryName(full);
        if (folder is null)
        {
            throw new UsageException($"{named}: not a file name");
        }
        if (!Directory.Exists(folder))
        {
            // a folder still to be made (at the end, when the file is written): the nearest folder above must take it
            var above = folder;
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
                throw new UsageException($"{named}: the folder {folder} cannot be made in {above} ({cannot})");
            }
        }
        else if (Exists(full))
        {
            if (PathAccess.WhyNotWritable(full) is { } why)
            {
                throw new UsageException($"{named}: cannot be written ({why})");
            }
        }
        else if (PathAccess.WhyNotWritable(folder) is { } why)
        {
            throw new UsageException($"{named}: the folder {folder} cannot be written ({why})");
        }
    }

    /// <summary>
    /// Makes the data folder if needed and takes its lock: one game or writing command per folder. Throws
    /// <see cref="SaveInUseException"/> when another holds it and <see cref="UsageException"/> when files
    /// cannot be made in it.
    /// </summary>
    public static DataFolderLock OpenDataFolder(string folder)
    {
        try
        {
            Directory.CreateDirectory(folder);
            return DataFolderLock.Take(folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new UsageException($"the data folder {folder} cannot be used: {e.Message}");
        }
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
            return false;
        }
    }
}
