using System.Globalization;
using Tugtown.Engine;

namespace Tugtown.App;

/// <summary>
/// For looking at the gamepad's way through the menus where no pad is plugged in: presses of pad buttons at
/// given real seconds of the run, played through the input layer's scripted device, as
/// <c>TUGTOWN_TEST_PAD_PRESSES="6.0:DpadDown,6.8:DpadDown,7.5:A"</c> (see <see cref="TestSettings"/>).
/// </summary>
internal sealed class TestPadPresses : IFrameStartSystem
{
    private readonly ScriptedInput _pad;
    private readonly Queue<(double At, GamepadButton Button)> _presses;

    private TestPadPresses(ScriptedInput pad, Queue<(double, GamepadButton)> presses)
    {
        _pad = pad;
        _presses = presses;
    }

    /// <summary>Adds the presses to the current world, or gives the problem with the setting (null when all is well or unset).</summary>
    public static string? Install(string? setting)
    {
        if (string.IsNullOrWhiteSpace(setting))
        {
            return null;
        }
        var presses = new List<(double, GamepadButton)>();
        foreach (var item in setting.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            var parts = item.Split(':');
            if (parts.Length != 2 || !double.TryParse(parts[0], NumberStyles.Float, CultureInfo.InvariantCulture, out var at)
                || !Enum.TryParse<GamepadButton>(parts[1], out var button) || button <= GamepadButton.None || button >= GamepadButton.Count)
            {
                return $"{TestSettings.PadPressesVariable}: '{item}' is not SECONDS:BUTTON";
            }
            presses.Add((at, button));
        }
        presses.Sort(static (a, b) => a.Item1.CompareTo(b.Item1));
        World.Current.Systems.Add(new TestPadPresses(ScriptedInput.Attach(), new Queue<(double, GamepadButton)>(presses)));
        return null;
    }

    /// <inheritdoc />
    public void StartFrame()
    {
        while (_presses.TryPeek(out var next) && Time.RealtimeSinceStartupDouble >= next.At)
        {
            _presses.Dequeue();
            _pad.PadDown(next.Button).NextFrame().PadUp(next.Button);
        }
    }
}
