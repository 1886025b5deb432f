namespace Tugtown.Tests.EndToEnd.Autoplay;

/// <summary>A run of the game in its window: skipped, with the reason, where there is no display (CI gives one through xvfb-run).</summary>
public sealed class DisplayFactAttribute : FactAttribute
{
    public DisplayFactAttribute()
    {
        if (OperatingSystem.IsLinux() && string.IsNullOrWhiteSpace(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Skip = "no display: DISPLAY is not set (run the tests under xvfb-run -a)";
        }
    }
}
