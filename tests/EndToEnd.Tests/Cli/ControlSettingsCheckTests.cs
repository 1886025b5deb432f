/*
 * Calls PrefsValidation.Check directly with a key, a kind and the value as text, without running
 * the program or opening a save. A null answer means the value is taken; otherwise the answer is
 * the message that refuses it.
 */
using Tugtown.App;

namespace Tugtown.Tests.EndToEnd.Cli;

/// <summary>What <c>prefs set</c> takes for the display settings and the keys and buttons of the actions.</summary>
public class ControlSettingsCheckTests
{
    /// <summary>
    /// Names must match exactly: "R" is taken but "m" is not. The frame rates -1 and -2 stand on
    /// either side of the lower bound.
    /// </summary>
    [Theory]
    // key, kind, value -> refused (a part of the line) or taken (null)
    [InlineData("tugtown_key_rope_in", "string", "R", null)]
    [InlineData("tugtown_key_walk_up", "string", "Semicolon", null)]
    [InlineData("tugtown_key_sound", "string", "m", "not the name of a key")]
    [InlineData("tugtown_key_pause", "string", "Spacebar", "not the name of a key")]
    [InlineData("tugtown_pad_pause", "string", "LeftShoulder", null)]
    [InlineData("tugtown_pad_pause", "string", "Q", "not the name of a gamepad button")]
    [InlineData("tugtown_key_pause", "int", "3", "stores this key as string")]
    [InlineData("tugtown_ui_scale", "float", "1.5", null)]
    [InlineData("tugtown_ui_scale", "float", "3", "outside 0.75..2")]
    [InlineData("tugtown_frame_rate", "int", "-1", null)]
    [InlineData("tugtown_frame_rate", "int", "-2", "outside -1..1000")]
    [InlineData("tugtown_vsync", "int", "2", "outside 0..1")]
    public void Prefs_set_takes_a_key_or_button_by_its_name_and_the_display_settings_in_range(string key, string kind, string value, string? refused)
    {
        var problem = PrefsValidation.Check(key, kind, value);
        if (refused is null)
        {
            Assert.Null(problem);
        }
        else
        {
            Assert.Contains(refused, problem ?? "(taken)", StringComparison.Ordinal);
        }
    }
}
