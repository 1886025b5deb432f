/*
 * Turns the argument list into one Options value, or throws a UsageException at the first thing it
 * cannot accept. Parse walks the arguments once: Split separates a name from a value written after
 * '=', Value fetches the value and moves the index, and small checkers turn the text into a
 * number, size or scene name. Rules about pairs of options wait until the walk is over, so the
 * order of the arguments does not matter to them. Scene names are checked against the lists in
 * Boot. Usage and the Options table only supply the help text; the parser does not consult them.
 */
using System.Globalization;
using Tugtown.App.Autoplay;

namespace Tugtown.App;

/// <summary>Reads the game's options (see the README for the list).</summary>
internal static class CommandLine
{
    /// <summary>
    /// Written by hand, apart from the Options table and the switch in Parse: a new option has to
    /// be added in all three places to be accepted and described.
    /// </summary>
    public const string Usage =
        "usage: tugtown [--headless] [--frames N | --seconds S] [--autoplay [--bot planner|walker]] [--until-world N | --until-text TEXT] [--seed N] [--data-dir DIR] "
        + "[--scene NAME] [--size WxH] [--fullscreen | --windowed] [--screenshot FILE] [--report FILE] [--record-audio FILE.wav] [--record-input FILE] [--verbose]\n"
        + "       tugtown --replay FILE [--headless] [--data-dir DIR] [--screenshot FILE] [--report FILE] [--record-audio FILE.wav] [--verbose]\n"
        + "       tugtown prefs list|get KEY|set KEY int|float|string VALUE|delete KEY|reset|export FILE.json|import FILE.json [--data-dir DIR]\n"
        + "       tugtown help prefs\n"
        + "       tugtown check-data [DIR]\n"
        + "       tugtown stats [--data-dir DIR]";

    /// <summary>What <c>--help</c> prints: the usage, then one line per option.</summary>
    public static string Help => Usage + "\n\n" + string.Join("\n", Options.Select(static o => $"  {o.Form,-24} {o.Meaning}")) + "\n\n"
        + "Every option that takes a value may also be written --name=value. tugtown help prefs describes the prefs commands.\n";

    /// <summary>Every option: how it is written and what it does.</summary>
    public static readonly (string Form, string Meaning)[] Options =
    [
        ("--headless", "run without a window, at a fixed 1/60 s frame, as fast as the machine allows"),
        ("--frames N", "stop after N frames"),
        ("--seconds S", "stop after S seconds (game seconds headless, real seconds in the window)"),
        ("--autoplay", "let the bot play"),
        ("--bot planner|walker", "with --autoplay: the planning bot (the default), or one that walks straight at the guide arrow's target"),
        ("--until-world N", "end with exit code 0 once world N (1 to 5) has opened, 1 if it has not by the end"),
        ("--until-text TEXT", "end the same way once a label reading TEXT is on screen"),
        ("--seed N", "the seed of the game's random choices"),
        ("--data-dir DIR", "one folder for the save, the log and the journal (default: the save in "
            + (OperatingSystem.IsWindows() ? @"%APPDATA%\Tugtown, the log in %LOCALAPPDATA%\Tugtown)" : "~/.local/share/tugtown, the log in ~/.local/state/tugtown)")),
        ("--scene NAME", "open this scene first: one of the build or a developer scene"),
        ("--size WxH", "the window's size, each side 64 to 8192 (default: fits the screen; headless 540x960)"),
        ("--fullscreen", "fill the whole screen (the choice is kept for the next start)"),
        ("--windowed", "open in a window (the choice is kept for the next start)"),
        ("--screenshot FILE", "save the last frame drawn as a PNG (in the window only)"),
        ("--report FILE", "write the run's figures as one JSON object at exit"),
        ("--record-audio FILE.wav", "record the game's sound (headless: on game time)"),
        ("--record-input FILE", "record every frame's input, the seed and the settings, to be played back with --replay"),
        ("--replay FILE", "play a recorded run again, headless or in the window (on a fresh data folder)"),
        ("--verbose", "show every log line on the console, not only what needs you"),
        ("--version", "print the version and stop"),
        ("--help, -h", "print this help and stop"),
    ];

    /// <summary>
    /// Either returns a complete result or throws. Each accepted option replaces the value held so
    /// far with a changed copy, so whatever is not given keeps its default.
    /// </summary>
    public static Options Parse(IReadOnlyList<string> args)
    {
        var o = new Options();
        // The names as written, kept beyond the loop because the checks on --bot and --replay ask
        // what was typed, not what the settings ended up as.
        var given = new HashSet<string>(StringComparer.Ordinal);
        // Value also advances i when it takes the following argument, so the step here then lands
        // on the next option and not on that value.
        for (var i = 0; i < args.Count; i++)
        {
            // "--name=value" is the same as "--name value"
            var (a, inline) = Split(args[i]);
            // Add returns false for a name already in the set. Split has removed any value by now,
            // so "--seed=1 --seed 2" counts as twice, and folding -h into --help makes "-h --help"
            // a repeat too.
            if (!given.Add(a == "-h" ? "--help" : a))
            {
                throw new UsageException($"{a}: given twice; give each option once");
            }
            switch (a)
            {
                case "--headless":
                    NoValue(a, inline);
                    o = o with { Headless = true };
                    break;
                case "--autoplay":
                    NoValue(a, inline);
                    o = o with { Autoplay = true };
                    break;
                case "--verbose":
                    NoValue(a, inline);
                    o = o with { Verbose = true };
                    break;
                case "--bot":
                    // The names are compared exactly, so "Planner" with a capital is refused.
                    var bot = Value(args, ref i, inline);
                    o = o with
                    {
                        Bot = bot switch
                        {
                            "planner" => BotKind.Planner,
                            "walker" => BotKind.Walker,
                            _ => throw new UsageException($"--bot: '{bot}' is not a bot (planner or walker)"),
                        },
                    };
                    break;
                case "--frames":
                    o = o with { Frames = PositiveInt(a, Value(args, ref i, inline)) };
                    break;
                case "--seconds":
                    o = o with { Seconds = PositiveDouble(a, Value(args, ref i, inline)) };
                    break;
                case "--until-world":
                    var w = PositiveInt(a, Value(args, ref i, inline));
                    // PositiveInt has already refused 0 and below; this adds the upper end. Boot
                    // waits for a scene called "Level" plus this number, and the levels stop at
                    // Level5, so a goal of 6 could not be reached.
                    if (w > 5)
                    {
                        throw new UsageException($"--until-world: {w} is past the last world (1 to 5)");
                    }
                    o = o with { UntilWorld = w };
                    break;
                case "--until-text":
                    o = o with { UntilText = NonEmpty(a, Value(args, ref i, inline)) };
                    break;
                case "--seed":
                    var s = Value(args, ref i, inline);
                    // Zero and negative seeds are fine here, which is why PositiveInt is not used.
                    // Without the option Seed stays null, and Boot then gives the autoplay bot 0.
                    if (!int.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out var seed))
                    {
                        throw new UsageException($"--seed: '{s}' is not a whole number");
                    }
                    o = o with { Seed = seed };
                    break;
                case "--data-dir":
                    o = o with { DataDir = NonEmpty(a, Value(args, ref i, inline)) };
                    break;
                case "--scene":
                    // The name has to be checked now: Boot.AddDevScene silently adds nothing for a
                    // name it does not know.
                    o = o with { Scene = Scene(NonEmpty(a, Value(args, ref i, inline))) };
                    break;
                case "--size":
                    var (wd, ht) = Size(Value(args, ref i, inline));
                    o = o with { Width = wd, Height = ht, SizeGiven = true };
                    break;
                case "--fullscreen" or "--windowed":
                    // The same option twice was already stopped above, so a value here means that
                    // the other one of the pair came earlier.
                    if (o.Fullscreen is not null)
                    {
                        throw new UsageException("--fullscreen and --windowed: give one of them, not both");
                    }
                    o = o with { Fullscreen = a == "--fullscreen" };
                    break;
                case "--screenshot":
                    o = o with { Screenshot = NonEmpty(a, Value(args, ref i, inline)) };
                    break;
                case "--report":
                    o = o with { Report = NonEmpty(a, Value(args, ref i, inline)) };
                    break;
                case "--record-audio":
                    o = o with { RecordAudio = NonEmpty(a, Value(args, ref i, inline)) };
                    break;
                case "--record-input":
                    o = o with { RecordInput = NonEmpty(a, Value(args, ref i, inline)) };
                    break;
                case "--replay":
                    o = o with { Replay = NonEmpty(a, Value(args, ref i, inline)) };
                    break;
                case "--help" or "-h":
                    NoValue(a, inline);
                    // Only sets a flag, and parsing goes on: "--help --nope" still ends in the
                    // unknown option error.
                    o = o with { Help = true };
                    break;
                case "--version":
                    NoValue(a, inline);
                    o = o with { Version = true };
                    break;
                // Bare words land here as well, since an option's value is consumed together with
                // its option.
                default:
                    throw new UsageException($"unknown option '{a}' (tugtown --help lists the options)");
            }
        }
        if (o.Frames is not null && o.Seconds is not null)
        {
            throw new UsageException("--frames and --seconds: give one of them, not both");
        }
        // Looks at the typed names because "--bot planner" asks for the default and could not be
        // told from no --bot by its value. Coming after the loop, it accepts "--bot walker
        // --autoplay" in that order.
        if (given.Contains("--bot") && !o.Autoplay)
        {
            throw new UsageException("--bot: it chooses the autoplay bot; give it with --autoplay");
        }
        // Boot sets a single goal and looks at the world first, so a text given with it would be
        // ignored.
        if (o.UntilWorld is not null && o.UntilText is not null)
        {
            throw new UsageException("--until-world and --until-text: give one of them, not both");
        }
        // Array.Find follows the order of its own list, not of the command line: with "--size
        // 540x960 --seed 3" the message names --seed. The slice drops the two dashes. --bot need
        // not be listed, as it requires --autoplay, which is.
        if (o.Replay is not null && ReplaysItsOwn(given) is { } option)
        {
            throw new UsageException($"--replay and {option}: a replay plays the recorded run's own {option[2..]}");
        }
        return o;
    }

    // what a replay takes from its recording, so the command line may not give it
    private static string? ReplaysItsOwn(HashSet<string> given) =>
        Array.Find(["--seed", "--autoplay", "--scene", "--size", "--frames", "--seconds", "--until-world", "--until-text", "--record-input"], given.Contains);

    // a scene of the build or a developer scene; any other name is refused with both lists
    private static string Scene(string name)
    {
        if (Boot.BuildSceneNames.Contains(name) || Array.Exists(Boot.DevScenes, d => d.Name == name))
        {
            return name;
        }
        throw new UsageException($"--scene: no scene '{name}'; the build has {string.Join(", ", Boot.BuildSceneNames)}; "
            + $"developer scenes: {string.Join(", ", Boot.DevScenes.Select(static d => d.Name))}");
    }

    /// <summary>An argument as an option's name and the value written after '=' in it, if any.</summary>
    public static (string Name, string? Value) Split(string arg)
    {
        // The position must be above 2 so that at least one character of name follows the dashes:
        // "--=x" stays whole, as does an argument without '=' (position -1). Only the first '='
        // splits, so "--until-text=a=b" gives "a=b".
        if (arg.StartsWith("--", StringComparison.Ordinal) && arg.IndexOf('=', StringComparison.Ordinal) is var eq and > 2)
        {
            return (arg[..eq], arg[(eq + 1)..]);
        }
        return (arg, null);
    }

    /// <summary>The option's value: the one after '=', else the next argument (which must not be an option).</summary>
    public static string Value(IReadOnlyList<string> args, ref int i, string? inline)
    {
        if (inline is not null)
        {
            return inline;
        }
        // A single dash is let through, so "--seed -5" works. A value that itself begins with two
        // dashes has to be written after '='.
        if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
        {
            throw new UsageException($"{args[i]}: a value is missing");
        }
        // Moved only after the check, whose message needs i to be still on the option.
        i++;
        return args[i];
    }

    private static void NoValue(string option, string? inline)
    {
        // "--headless=" is refused too: its value is empty but not null.
        if (inline is not null)
        {
            throw new UsageException($"{option}: takes no value (got '{inline}')");
        }
    }

    private static int PositiveInt(string option, string value)
    {
        // Text too large for an int fails to parse and gets the same message. Signs and
        // surrounding spaces are allowed, so "+5" gives 5.
        if (!int.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) || n <= 0)
        {
            throw new UsageException($"{option}: '{value}' is not a positive whole number");
        }
        return n;
    }

    private static double PositiveDouble(string option, string value)
    {
        // Written as !(d > 0) because "NaN" parses and every comparison with it is false; d <= 0
        // would let it pass. The last test stops "Infinity". Exponents are accepted: "1e3" is 1000
        // seconds.
        if (!double.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out var d) || !(d > 0) || double.IsInfinity(d))
        {
            throw new UsageException($"{option}: '{value}' is not a positive number of seconds");
        }
        return d;
    }

    /// <summary>
    /// Refuses blanks as well as nothing, but returns an accepted value untrimmed.
    /// </summary>
    public static string NonEmpty(string option, string value)
    {
        if (string.IsNullOrWhiteSpace(value))
        {
            throw new UsageException($"{option}: the value is empty");
        }
        return value;
    }

    private static (int W, int H) Size(string value)
    {
        var parts = value.Split('x', 'X');
        // Exactly two parts are needed, so "540x960x2" fails, and the count is tested before the
        // parts are read. "540X960" gives 540 and 960; both limits are included, so 64 passes and
        // 63 does not.
        if (parts.Length == 2
            && int.TryParse(parts[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out var w)
            && int.TryParse(parts[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out var h)
            && w is >= 64 and <= 8192 && h is >= 64 and <= 8192)
        {
            return (w, h);
        }
        throw new UsageException($"--size: '{value}' is not WIDTHxHEIGHT with each between 64 and 8192");
    }
}
