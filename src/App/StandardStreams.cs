using System.Globalization;

namespace Tugtown.App;

/// <summary>
/// Finds out, before anything writes to the console, whether standard output and standard error were given to
/// the program. A stream the caller closed (<c>&gt;&amp;-</c>) leaves its number free, and the runtime takes free
/// numbers for its own pipes as it starts: writing "to standard error" would then write into the runtime's own
/// signal pipe, which ends the process. A stream found not given is swapped for one that refuses every write, so
/// the guarded writers drop what was meant for it and a command whose answer was lost still ends with its code.
/// </summary>
internal static class StandardStreams
{
    private static bool _checked;

    /// <summary>Checks both streams once (Linux; elsewhere a closed stream shows as a failing write already).</summary>
    public static void Check()
    {
        if (_checked)
        {
            return;
        }
        _checked = true;
        if (!OperatingSystem.IsLinux() || !Directory.Exists("/proc/self/fd"))
        {
            return;
        }
        // the console's writers are this file's to replace, as Terminal's are to use (RS0030); a writer put in
        // place here is the console's for the rest of the process and is never closed (CA2000)
#pragma warning disable RS0030, CA2000
        if (!Given(1))
        {
            Console.SetOut(new ClosedWriter("standard output"));
        }
        if (!Given(2))
        {
            Console.SetError(new ClosedWriter("standard error"));
        }
#pragma warning restore RS0030, CA2000
    }

    /// <summary>
    /// True when descriptor <paramref name="fd"/> is open for writing and is not one end of a pipe whose reading
    /// end this process holds too (a pipe of its own, not one a caller gave it).
    /// </summary>
    internal static bool Given(int fd)
    {
        var target = Target(fd);
        if (target is null || !Writable(fd))
        {
            return false;
        }
        if (!target.StartsWith("pipe:", StringComparison.Ordinal))
        {
            return true;
        }
        foreach (var entry in Directory.EnumerateFileSystemEntries("/proc/self/fd"))
        {
            if (int.TryParse(Path.GetFileName(entry), NumberStyles.None, CultureInfo.InvariantCulture, out var other)
                && other != fd && Target(other) == target && AccessMode(other) is 0 or 2)
            {
                return false;
            }
        }
        return true;
    }

    private static string? Target(int fd)
    {
        try
        {
            return new FileInfo("/proc/self/fd/" + fd.ToString(CultureInfo.InvariantCulture)).LinkTarget;
        }
        catch (IOException)
        {
            return null;
        }
        catch (UnauthorizedAccessException)
        {
            return null;
        }
    }

    private static bool Writable(int fd) => AccessMode(fd) is 1 or 2;

    // O_RDONLY 0, O_WRONLY 1, O_RDWR 2, from the descriptor's flags (octal) in /proc; -1 when unknown
    private static int AccessMode(int fd)
    {
        try
        {
            foreach (var line in File.ReadLines("/proc/self/fdinfo/" + fd.ToString(CultureInfo.InvariantCulture)))
            {
                if (line.StartsWith("flags:", StringComparison.Ordinal))
                {
                    return (int)(Convert.ToInt64(line["flags:".Length..].Trim(), 8) & 3);
                }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException)
        {
        }
        return -1;
    }

    /// <summary>A stream that was not given: every write fails, as one to a closed stream does.</summary>
    private sealed class ClosedWriter(string name) : TextWriter
    {
        public override System.Text.Encoding Encoding => System.Text.Encoding.UTF8;

        public override void Write(char value) => throw Closed();

        public override void Write(string? value) => throw Closed();

        public override void Write(ReadOnlySpan<char> buffer) => throw Closed();

        public override void WriteLine(string? value) => throw Closed();

        public override void Flush()
        {
        }

        private IOException Closed() => new($"{name} is closed");
    }
}
