using System.Globalization;
using System.Text.Json;
using Tugtown.Engine;

namespace Tugtown.App;

/// <summary>
/// What a run's input recording (<c>--record-input FILE</c>) says about the run besides its input, in the file's first
/// line: the build, the seed, the settings of the command line that change what happens (headless or in the window,
/// the first scene, the bot, the goal), the screen's size at the start, and the save as the run found it. A replay
/// (<c>--replay FILE</c>) starts a run the same way: on a save holding the same values, with the same seed, and the
/// recorded frames' lengths and input.
/// </summary>
internal sealed record RecordedRun
{
    /// <summary>The recording's own version: a file of another one is refused.</summary>
    public const int FormatVersion = 1;

    /// <summary>The most a recording may hold (an hour in the window writes about six megabytes).</summary>
    public const long MaxBytes = 256L << 20;

    public required string Build { get; init; }

    public required int Seed { get; init; }

    public required bool Headless { get; init; }

    public required int ScreenWidth { get; init; }

    public required int ScreenHeight { get; init; }

    public string? Scene { get; init; }

    public bool Autoplay { get; init; }

    public int? UntilWorld { get; init; }

    public string? UntilText { get; init; }

    /// <summary>The save as the run found it, by key.</summary>
    public required IReadOnlyList<KeyValuePair<string, PrefValue>> Save { get; init; }

    /// <summary>Writes the header's fields (the recorder writes the braces round them).</summary>
    public void Write(Utf8JsonWriter j)
    {
        j.WriteNumber("recording", FormatVersion);
        j.WriteString("build", Build);
        j.WriteNumber("seed", Seed);
        j.WriteBoolean("headless", Headless);
        j.WriteStartArray("screen");
        j.WriteNumberValue(ScreenWidth);
        j.WriteNumberValue(ScreenHeight);
        j.WriteEndArray();
        if (Scene is not null)
        {
            j.WriteString("scene", Scene);
        }
        j.WriteBoolean("autoplay", Autoplay);
        if (UntilWorld is { } world)
        {
            j.WriteNumber("untilWorld", world);
        }
        if (UntilText is not null)
        {
            j.WriteString("untilText", UntilText);
        }
        j.WriteStartArray("save");
        foreach (var (key, value) in Save)
        {
            j.WriteStartObject();
            j.WriteString("key", key);
            switch (value.Kind)
            {
                case PrefKind.Int:
                    j.WriteNumber("int", value.Int);
                    break;
                case PrefKind.Float:
                    j.WriteNumber("float", value.Float);
                    break;
                default:
                    j.WriteString("string", value.String);
                    break;
            }
            j.WriteEndObject();
        }
        j.WriteEndArray();
    }

    /// <summary>
    /// Reads a recording: its header and its frames. A file that is not one (not a regular file, too big, not UTF-8,
    /// a line that no recorder writes) is a <see cref="DataFileException"/> that names the file and the line.
    /// </summary>
    public static (RecordedRun Run, InputReplay Frames) Read(string path)
    {
        var bytes = DataFileReader.ReadBytes(path, path, MaxBytes);
        string[] lines;
        try
        {
            lines = new System.Text.UTF8Encoding(false, throwOnInvalidBytes: true).GetString(bytes).Split('\n');
        }
        catch (System.Text.DecoderFallbackException e)
        {
            throw new DataFileException(path, "", "not UTF-8 text", e);
        }
        if (lines.Length == 0 || lines[0].Length == 0)
        {
            throw new DataFileException(path, "line 1", "empty: not an input recording");
        }
        RecordedRun run;
        try
        {
            run = Parse(lines[0]);
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or FormatException or KeyNotFoundException)
        {
            throw new DataFileException(path, "line 1", $"not the header of an input recording ({e.Message})", e);
        }
        try
        {
            return (run, InputReplay.Parse(lines[1..]));
        }
        catch (FormatException e)
        {
            var colon = e.Message.IndexOf(": ", StringComparison.Ordinal);
            throw new DataFileException(path, e.Message[..colon], e.Message[(colon + 2)..], e);
        }
    }

    private static RecordedRun Parse(string line)
    {
        using var doc = JsonDocument.Parse(line);
        var o = doc.RootElement;
        var version = o.GetProperty("recording").GetInt32();
        if (version != FormatVersion)
        {
            throw new FormatException($"recording version {version}; this build plays version {FormatVersion}");
        }
        var screen = o.GetProperty("screen");
        var save = new List<KeyValuePair<string, PrefValue>>();
        foreach (var e in o.GetProperty("save").EnumerateArray())
        {
            var key = e.GetProperty("key").GetString() ?? throw new FormatException("a save key is null");
            PrefValue value = e.TryGetProperty("int", out var i) ? new(PrefKind.Int, i.GetInt32(), 0f, null)
                : e.TryGetProperty("float", out var f) ? new(PrefKind.Float, 0, f.GetSingle(), null)
                : new(PrefKind.String, 0, 0f, e.GetProperty("string").GetString());
            save.Add(new(key, value));
        }
        return new RecordedRun
        {
            Build = o.GetProperty("build").GetString() ?? "",
            Seed = o.GetProperty("seed").GetInt32(),
            Headless = o.GetProperty("headless").GetBoolean(),
            ScreenWidth = Side(screen[0].GetInt32()),
            ScreenHeight = Side(screen[1].GetInt32()),
            Scene = o.TryGetProperty("scene", out var scene) ? scene.GetString() : null,
            Autoplay = o.TryGetProperty("autoplay", out var autoplay) && autoplay.GetBoolean(),
            UntilWorld = o.TryGetProperty("untilWorld", out var world) ? world.GetInt32() : null,
            UntilText = o.TryGetProperty("untilText", out var text) ? text.GetString() : null,
            Save = save,
        };
    }

    private static int Side(int pixels) =>
        pixels is >= 64 and <= 8192 ? pixels : throw new FormatException(string.Create(CultureInfo.InvariantCulture, $"a screen side of {pixels} pixels"));
}
