using System.Buffers;
using System.Text.Json;
using Tugtown.Engine;

namespace Tugtown.Services;

/// <summary>
/// Every call that reaches a stand-in service, in order: kept in memory (tests read it) and, once a folder is
/// opened, appended to events.jsonl there (testers read it), bounded as the log is: at 10 MB it becomes
/// events.jsonl.1 and a fresh file begins. Settings that identify the app with an outside service are
/// recorded only in their redacted form (<see cref="Secrets.Redact"/>).
/// </summary>
public static class EventJournal
{
    /// <summary>The file name of the journal in the data folder.</summary>
    public const string FileName = "events.jsonl";

    /// <summary>How many entries memory keeps; past it the oldest tenth goes (the file keeps them).</summary>
    public const int MemoryLimit = 2_000;

    private static readonly byte[] _newLine = System.Text.Encoding.UTF8.GetBytes(Environment.NewLine);

    // the journal of one world
    private sealed class State : IDisposable
    {
        public readonly List<JournalEntry> Entries = new();
        // a line is written into one kept buffer (the banner watchdog alone records a call a second)
        public readonly object LineGate = new();
        public readonly ArrayBufferWriter<byte> Line = new(512);
        public Utf8JsonWriter? LineWriter;
        public RollingFile? File;
        public long RollOverBytes = RollingFile.DefaultBytes;
        public long DroppedFromMemory;
        public bool Stalled;
        public string? FilePath;

        public void Close()
        {
            try
            {
                File?.Dispose();
            }
            catch (IOException e)
            {
                // the lines kept for a full disk go with it; the calls stay in memory
                Log.Error($"The journal's last lines could not be written ({e.Message})");
            }
            File = null;
            FilePath = null;
        }

        public void Dispose() => Close();
    }

    private static State S => World.Current.Own<State>();

    /// <summary>The calls recorded since the start of the current world.</summary>
    public static IReadOnlyList<JournalEntry> Entries => S.Entries;

    /// <summary>Entries dropped from memory because of <see cref="MemoryLimit"/> (still in the file).</summary>
    public static long DroppedFromMemory => S.DroppedFromMemory;

    /// <summary>The path of the open journal file, or null.</summary>
    public static string? FilePath => S.FilePath;

    /// <summary>
    /// Appends the journal to events.jsonl in <paramref name="folder"/> from now on, opened for appending
    /// (O_APPEND) so that no line is ever torn, and never through a link. Throws <see cref="IOException"/>
    /// when it cannot be opened.
    /// </summary>
    public static void OpenFile(string folder)
    {
        var s = S;
        s.Close();
        var path = Path.Combine(folder, FileName);
        // unbuffered: every line reaches the file, in one write, when it is recorded
        s.File = RollingFile.Open(path, s.RollOverBytes);
        s.FilePath = path;
    }

    /// <summary>The size at which events.jsonl rolls over to events.jsonl.1 (tests make it small); set before <see cref="OpenFile"/>.</summary>
    public static long RollOverBytes
    {
        get => S.RollOverBytes;
        set => S.RollOverBytes = value;
    }

    /// <summary>Stops writing the file.</summary>
    public static void Close() => S.Close();

    /// <summary>Records one call with the values it passed.</summary>
    public static JournalEntry Record(string service, string call, params (string Key, object? Value)[] data)
    {
        var map = new Dictionary<string, object?>(data.Length, StringComparer.Ordinal);
        foreach (var (k, v) in data)
        {
            map[k] = v;
        }
        var entry = new JournalEntry(Time.FrameCount, Math.Round(Time.RealtimeSinceStartupDouble, 4), service, call, map);
        var s = S;
        if (s.Entries.Count >= MemoryLimit)
        {
            // a long run (a soak, a demo left on) must not grow without end: the watchdogs alone add an entry a second
            s.Entries.RemoveRange(0, MemoryLimit / 10);
            s.DroppedFromMemory += MemoryLimit / 10;
        }
        s.Entries.Add(entry);
        if (s.File is { } file)
        {
            lock (s.LineGate)
            {
                WriteLine(s, entry);
                s.Line.Write(_newLine);
                try
                {
                    file.Write(s.Line.WrittenSpan);
                    if (s.Stalled)
                    {
                        s.Stalled = false;
                        Log.Info("The journal takes lines again; the calls kept meanwhile are in it");
                    }
                }
                catch (IOException e)
                {
                    // a journal that stops taking lines (a full disk) keeps them (bounded) for the next call that
                    // finds room; the log says so once
                    if (!s.Stalled)
                    {
                        s.Stalled = true;
                        Log.Error($"The journal cannot be written just now ({e.Message}); its lines are kept and written once it takes them again");
                    }
                }
            }
        }
        return entry;
    }

    /// <summary>The recorded calls of one service (and one call name, when given), in order.</summary>
    public static List<JournalEntry> Of(string service, string? call = null)
    {
        var list = new List<JournalEntry>();
        foreach (var e in S.Entries)
        {
            if (e.Service == service && (call is null || e.Call == call))
            {
                list.Add(e);
            }
        }
        return list;
    }

    /// <summary>Forgets the calls kept in memory (the file keeps them).</summary>
    public static void Clear() => S.Entries.Clear();

    /// <summary>One journal line.</summary>
    public static string ToJson(JournalEntry e)
    {
        var s = S;
        lock (s.LineGate)
        {
            WriteLine(s, e);
            return System.Text.Encoding.UTF8.GetString(s.Line.WrittenSpan);
        }
    }

    // the line of e, without its line end, into the state's line buffer
    private static void WriteLine(State s, JournalEntry e)
    {
        s.Line.ResetWrittenCount();
        var w = s.LineWriter ??= new Utf8JsonWriter(s.Line);
        w.Reset(s.Line);
        w.WriteStartObject();
        w.WriteNumber("frame", e.Frame);
        w.WriteNumber("realTime", e.RealTime);
        w.WriteString("service", e.Service);
        w.WriteString("call", e.Call);
        if (e.Data is Dictionary<string, object?> data)
        {
            foreach (var (k, v) in data)
            {
                w.WritePropertyName(k);
                WriteValue(w, v);
            }
        }
        else
        {
            foreach (var (k, v) in e.Data)
            {
                w.WritePropertyName(k);
                WriteValue(w, v);
            }
        }
        w.WriteEndObject();
        w.Flush();
    }

    private static void WriteValue(Utf8JsonWriter w, object? v)
    {
        switch (v)
        {
            case null:
                w.WriteNullValue();
                break;
            case bool b:
                w.WriteBooleanValue(b);
                break;
            case int i:
                w.WriteNumberValue(i);
                break;
            case long l:
                w.WriteNumberValue(l);
                break;
            case float f when float.IsFinite(f):
                w.WriteNumberValue(f);
                break;
            case double d when double.IsFinite(d):
                w.WriteNumberValue(d);
                break;
            case string s:
                w.WriteStringValue(s);
                break;
            case System.Collections.IDictionary dict:
                w.WriteStartObject();
                foreach (System.Collections.DictionaryEntry de in dict)
                {
                    w.WritePropertyName(Convert.ToString(de.Key, System.Globalization.CultureInfo.InvariantCulture) ?? "");
                    WriteValue(w, de.Value);
                }
                w.WriteEndObject();
                break;
            case System.Collections.IEnumerable list:
                w.WriteStartArray();
                foreach (var item in list)
                {
                    WriteValue(w, item);
                }
                w.WriteEndArray();
                break;
            default:
                w.WriteStringValue(Convert.ToString(v, System.Globalization.CultureInfo.InvariantCulture));
                break;
        }
    }
}
