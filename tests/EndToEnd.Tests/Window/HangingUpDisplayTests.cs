using Tugtown.Tests.EndToEnd.Autoplay;

namespace Tugtown.Tests.EndToEnd.Window;

/// <summary>
/// A busy virtual display hangs up on a new connection now and then. The game's check that a window can open and
/// the window's own start each try such a display again, so the game opens its window instead of refusing (or, as it
/// once did, crashing while it set up its graphics).
/// </summary>
public class HangingUpDisplayTests
{
    [DisplayFact]
    public void A_display_that_hangs_up_on_the_first_connections_still_gets_the_window()
    {
        using var lease = OneWindowAtATime.Take();
        using var dir = new TempDir();
        // one hang-up for the check, one for the window's start
        using var display = new HangingUpDisplay(hangUps: 2);
        AppProcess.Run(AppProcess.DefaultLimit, display.Variables, "--frames", "10", "--data-dir", dir.Path, "--report", dir.File("r.json")).Expect(0);
        Assert.Equal(2, display.HungUp);
        Assert.Contains("\"frames\": 10", File.ReadAllText(dir.File("r.json")), StringComparison.Ordinal);
    }
}
