using System.Globalization;

namespace Tugtown.App;

/// <summary>Reads the game's options (see the README for the list).</summary>
internal static class CommandLine
{
    public const string Usage =
        "usage: tugtown [--headless] [--frames N | --seconds S] [--autoplay] [--until-world N | --until-text TEXT] [--seed N] [--data-dir DIR] "
        + "[--scene NAME] [--size WxH] [--screenshot FILE] [--report FILE] [--record-audio FILE.wav]\n"
        + "       tugtown prefs list|get KEY|set KEY int|float|string VALUE|delete KEY|reset [--data-dir DIR]";

    public static Options Parse(IReadOnlyList<string> args)
    {
        var o = new Options();
        for (var i = 0; i < args.Count; i++)
        {
            var a = args[i];
            switch (a)
            {
                case "--headless":
                    o = o with { Headless = true };
                    break;
                case "--autoplay":
                    o = o with { Autoplay = true };
                    break;
                case "--frames":
                    o = o with { Frames = PositiveInt(a, Value(args, ref i)) };
                    break;
                case "--seconds":
                    o = o with { Seconds = PositiveDouble(a, Value(args, ref i)) };
                    break;
                case "--until-world":
                    var w = PositiveInt(a, Value(args, ref i));
                    if (w > 5)
                    {
                        throw new UsageException($"--until-world: {w} is past the last world (1 to 5)");
                    }
                    o = o with { UntilWorld = w };
                    break;
                case "--until-text":
                    o = o with { UntilText = NonEmpty(a, Value(args, ref i)) };
                    break;
                case "--seed":
                    var s = Value(args, ref i);
                    if (!int.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out var seed))
                    {
                        throw new UsageException($"--seed: '{s}' is not a whole number");
                    }
                    o = o with { Seed = seed };
                    break;
                case "--data-dir":
                    o = o with { DataDir = NonEmpty(a, Value(args, ref i)) };
                    break;
                case "--scene":
                    o = o with { Scene = NonEmpty(a, Value(args, ref i)) };
                    break;
                case "--size":
                    var (wd, ht) = Size(Value(args, ref i));
                    o = o with { Width = wd, Height = ht, SizeGiven = true };
                    break;
                case "--screenshot":
                    o = o with { Screenshot = NonEmpty(a, Value(args, ref i)) };
                    break;
                case "--report":
                    o = o with { Report = NonEmpty(a, Value(args, ref i)) };
                    break;
                case "--record-audio":
                    o = o with { RecordAudio = NonEmpty(a, Value(args, ref i)) };
                    break;
                case "--help" or "-h":
                    throw new UsageException(Usage);
                default:
                    throw new UsageException($"unknown option '{a}' (tugtown --help lists the options)");
            }
        }
        if (o.Frames is not null && o.Seconds is not null)
        {
            throw new UsageException("--frames and --seconds: give one of them, not both");
        }
        if (o.UntilWorld is not null && o.UntilText is not null)
        {
            throw new UsageException("--until-world and --until-text: give one of them, not both");
        }
        return o;
    }

    private static string Value(IReadOnlyList<string> args, ref int i)
    {
        if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
        {
            throw new UsageException($"{args[i]}: a value is missing");
        }
        i++;
        return args[i];
    }

    private static int PositiveInt(string option, string value)
    {
        if (!int.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) || n <= 0)
        {
            throw new UsageException($"{option}: '{value}' is not a positive whole number");
        }
        return n;
    }

    private static double PositiveDouble(string option, string value)
    {
        if (!double.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out var d) || !(d > 0) || double.IsInfinity(d))
        {
            throw new UsageException($"{option}: '{value}' is not a positive number of seconds");
        }
        return d;
    }

    private static string NonEmpty(string option, string value)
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
