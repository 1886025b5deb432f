using System.Buffers;
using System.Text.Json;
using Tugtown.Engine;

namespace Tugtown.Services;

/// <summary>
/// Every call that reaches a stand-in service, in order: kept in memory (tests read it) and, once a data
/// folder is opened, appended to events.jsonl there (testers read it). Settings that identify the app with
/// an outside service are recorded only in their redacted form (<see cref="Secrets.Redact"/>).
/// </summary>
public static class EventJournal
{
    /// <summary>The file name of the journal in the data folder.</summary>
    public const string FileName = "events.jsonl";

    /// <summary>How many entries memory keeps; past it the oldest tenth goes (the file keeps everything).</summary>
    public const int MemoryLimit = 2_000;

    private static readonly List<JournalEntry> _entries = new();
    private static readonly byte[] _newLine = System.Text.Encoding.UTF8.GetBytes(Environment.NewLine);
    // a line is written into one kept buffer (the banner watchdog alone records a call a second)
    private static readonly object _lineGate = new();
    private static readonly ArrayBufferWriter<byte> _line = new(512);
    private static Utf8JsonWriter? _lineWriter;
    private static AppendOnlyFile? _file;

    static EventJournal()
    {
        World.OnReset(static () =>
        {
            _entries.Clear();
            DroppedFromMemory = 0;
            Close();
        });
    }

    /// <summary>The calls recorded since the start (or the last world reset).</summary>
    public static IReadOnlyList<JournalEntry> Entries => _entries;

    /// <summary>Entries dropped from memory because of <see cref="MemoryLimit"/> (still in the file).</summary>
    public static long DroppedFromMemory { get; private set; }

    /// <summary>The path of the open journal file, or null.</summary>
    public static string? FilePath { get; private set; }

    /// <summary>
    /// Appends the journal to events.jsonl in <paramref name="folder"/> from now on, opened for appending
    /// (O_APPEND) so that no line is ever torn. Throws <see cref="IOException"/> when it cannot be opened.
    /// </summary>
    public static void OpenFile(string folder)
    {
        Close();
        Directory.CreateDirectory(folder);
        var path = Path.Combine(folder, FileName);
        // unbuffered: every line reaches the file, in one write, when it is recorded
        _file = AppendOnlyFile.Open(path);
        FilePath = path;
    }

    /// <summary>Stops writing the file.</summary>
    public static void Close()
    {
        _file?.Dispose();
        _file = null;
        FilePath = null;
    }

    /// <summary>Records one call with the values it passed.</summary>
    public static JournalEntry Record(string service, string call, params (string Key, object? Value)[] data)
    {
        var map = new Dictionary<string, object?>(data.Length, StringComparer.Ordinal);
        foreach (var (k, v) in data)
        {
            map[k] = v;
        }
        var entry = new JournalEntry(Time.FrameCount, Math.Round(Time.RealtimeSinceStartupDouble, 4), service, call, map);
        if (_entries.Count >= MemoryLimit)
        {
            // a long run (a soak, a demo left on) must not grow without end: the watchdogs alone add an entry a second
            _entries.RemoveRange(0, MemoryLimit / 10);
            DroppedFromMemory += MemoryLimit / 10;
        }
        _entries.Add(entry);
        if (_file is not null)
        {
            lock (_lineGate)
            {
                WriteLine(entry);
                _line.Write(_newLine);
                try
                {
                    _file.Write(_line.WrittenSpan);
                }
                catch (IOException e)
                {
                    // a journal that stops taking lines (a full disk) is given up with one line; memory keeps recording
                    Close();
                    Log.Error($"The journal can no longer be written ({e.Message}); calls are kept in memory only");
                }
            }
        }
        return entry;
    }

    /// <summary>The recorded calls of one service (and one call name, when given), in order.</summary>
    public static List<JournalEntry> Of(string service, string? call = null)
    {
        var list = new List<JournalEntry>();
        foreach (var e in _entries)
        {
            if (e.Service == service && (call is null || e.Call == call))
            {
                list.Add(e);
            }
        }
        return list;
    }

    /// <summary>Forgets the calls kept in memory (the file keeps them).</summary>
    public static void Clear() => _entries.Clear();

    /// <summary>One journal line.</summary>
    public static string ToJson(JournalEntry e)
    {
        lock (_lineGate)
        {
            WriteLine(e);
            return System.Text.Encoding.UTF8.GetString(_line.WrittenSpan);
        }
    }

    // the line of e, without its line end, into _line
    private static void WriteLine(JournalEntry e)
    {
        _line.ResetWrittenCount();
        var w = _lineWriter ??= new Utf8JsonWriter(_line);
        w.Reset(_line);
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
