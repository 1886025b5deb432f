using System.Globalization;

namespace Tugtown.App;

/// <summary>
/// Settings that only tests use, each from an environment variable whose name says so; unset (as for every
/// player) they change nothing.
/// </summary>
internal static class TestSettings
{
    /// <summary>Milliseconds of pause after every write of a store commit, so that a test can kill the game inside one.</summary>
    public const string StoreWriteDelayVariable = "TUGTOWN_TEST_STORE_WRITE_DELAY_MS";

    /// <summary>"frame" makes the run's loop throw, "thread" makes a background thread throw: the internal-fault path, for its test.</summary>
    public const string FaultVariable = "TUGTOWN_TEST_FAULT";

    /// <summary>Gamepad presses at given seconds, "SECONDS:BUTTON,...": a pad's way through the menus without a pad.</summary>
    public const string PadPressesVariable = "TUGTOWN_TEST_PAD_PRESSES";

    public static string? PadPresses => Environment.GetEnvironmentVariable(PadPressesVariable);

    public static TimeSpan StoreWriteDelay =>
        Environment.GetEnvironmentVariable(StoreWriteDelayVariable) is { Length: > 0 } text
        && int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var ms) && ms is > 0 and <= 10_000
            ? TimeSpan.FromMilliseconds(ms)
            : TimeSpan.Zero;

    public static string? Fault => Environment.GetEnvironmentVariable(FaultVariable) is { Length: > 0 } f ? f : null;
}
