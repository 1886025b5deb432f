namespace Tugtown.Tests.EndToEnd.Windows;

/// <summary>
/// A case that runs the Windows game under Wine: skipped, with the reason, where wine64 is missing; with
/// <see cref="Window"/>, also where there is no display, and with <see cref="Keys"/> where xdotool is missing.
/// </summary>
public sealed class WineFactAttribute : FactAttribute
{
    private bool _window;
    private bool _keys;

    public WineFactAttribute() => Skip = Wine.Missing;

    /// <summary>The case opens a window (the game's, or a console's).</summary>
    public bool Window
    {
        get => _window;
        set
        {
            _window = value;
            if (value && Skip is null && string.IsNullOrWhiteSpace(Environment.GetEnvironmentVariable("DISPLAY")))
            {
                Skip = "no display: DISPLAY is not set (run the tests under xvfb-run -a)";
            }
        }
    }

    /// <summary>The case types into a window with xdotool.</summary>
    public bool Keys
    {
        get => _keys;
        set
        {
            _keys = value;
            if (value && Skip is null && !(Environment.GetEnvironmentVariable("PATH") ?? "").Split(':').Any(d => File.Exists(Path.Combine(d, "xdotool"))))
            {
                Skip = "xdotool is not installed (.ci/run installs it)";
            }
        }
    }
}

