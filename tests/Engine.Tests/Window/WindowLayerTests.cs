namespace Tugtown.Tests.Engine.Window;

/// <summary>
/// The window library goes on after its window layer failed to start and then calls graphics functions that it
/// never loaded, which kills the process (under load, a display has refused a connection after the check that
/// it is there). The layer is started first on its own, so such a display is a refusal with a reason.
/// </summary>
public class WindowLayerTests
{
    private static string Child => typeof(Tugtown.TestChild.Program).Assembly.Location;

    [Fact]
    public void A_display_that_refuses_the_window_layer_is_a_refusal_with_the_reason_and_the_process_lives_on()
    {
        // a display that nothing serves: the connection is refused at once
        var run = ChildProcess.Run(ChildProcess.Prepare(["dotnet", Child, "window-layer"], new Dictionary<string, string?> { ["DISPLAY"] = ":4099", ["WAYLAND_DISPLAY"] = null }),
            TimeSpan.FromMinutes(2)).Expect(0);
        Assert.StartsWith("refused: the window layer could not start: ", run.Out, StringComparison.Ordinal);
        Assert.Contains(":4099", run.Out, StringComparison.Ordinal);
    }

    [WindowFact]
    public void A_display_that_hangs_up_on_the_first_connections_is_tried_again_and_the_layer_starts()
    {
        using var display = new HangingUpDisplay(hangUps: 2);
        var run = ChildProcess.Run(ChildProcess.Prepare(["dotnet", Child, "window-layer"], display.Variables), TimeSpan.FromMinutes(2)).Expect(0);
        Assert.True(run.Out.Trim() == "started", run.Describe());
        Assert.Equal(2, display.HungUp);
    }
}
