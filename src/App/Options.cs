using Tugtown.App.Autoplay;

namespace Tugtown.App;

/// <summary>The command line of a game run.</summary>
internal sealed record Options
{
    public bool Headless { get; init; }

    public int? Frames { get; init; }

    public double? Seconds { get; init; }

    public bool Autoplay { get; init; }

    public BotKind Bot { get; init; } = BotKind.Planner;

    public int? UntilWorld { get; init; }

    public string? UntilText { get; init; }

    public int? Seed { get; init; }

    public string? DataDir { get; init; }

    public string? Scene { get; init; }

    public int Width { get; init; } = 540;

    public int Height { get; init; } = 960;

    /// <summary>True when --size was given; without it the window fits the screen (headless keeps 540×960).</summary>
    public bool SizeGiven { get; init; }

    /// <summary>True for --fullscreen, false for --windowed, null to keep the saved choice.</summary>
    public bool? Fullscreen { get; init; }

    public string? Screenshot { get; init; }

    public string? Report { get; init; }

    public string? RecordAudio { get; init; }

    public bool Verbose { get; init; }

    public bool Help { get; init; }

    public bool Version { get; init; }
}

/// <summary>A command line that cannot be run; the message is one line that names the option.</summary>
internal sealed class UsageException(string message) : Exception(message);
