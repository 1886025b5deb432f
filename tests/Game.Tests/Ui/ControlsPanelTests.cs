/*
 * Drives the pause menu's controls card on a booted level with scripted keys and pad buttons, then
 * checks the status line, the bindings in GameControls and the stored preferences. ControlsCard
 * has to run first in each test: it opens the store, attaches the input both Tap overloads use and
 * leaves the game paused on the card. A test then calls Wait to arm one action and Tap to supply
 * the key or button. A second call to ControlsCard plays the restart, because it begins a new
 * world on the same save file.
 */
using Tugtown.Engine;
using Tugtown.Tests.Game.Levelflow;
using Tugtown.Tests.Game.Sound;
using VARN;

namespace Tugtown.Tests.Game.Ui;

/// <summary>The controls card: a new key or button pressed in, a taken one refused with what has it, kept in the save across a restart.</summary>
public sealed class ControlsPanelTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("tugtown-controls-").FullName;
    private ScriptedInput _input = null!;

    private string SaveFile => Path.Combine(_folder, "prefs.db");

    public void Dispose()
    {
        // A new world has to begin before the delete, because that ends the old one and closes the
        // store whose file lies in this folder.
        World.Begin();
        Directory.Delete(_folder, recursive: true);
    }

    // a level from a save in the temporary folder, paused, on the controls card
    private ControlsPanel ControlsCard()
    {
        World.Begin();
        Log.ToConsole = false;
        // the world's store from here: the next store in use or the world's end closes it
#pragma warning disable CA2000
        PlayerPrefs.Use(PreferenceStore.Open(SaveFile));
#pragma warning restore CA2000
        PlayerPrefs.SetInt("tut_show", 1);
        GameScenes.Install();
        Heard.Install();
        _input = ScriptedInput.Attach();
        RealScenes.BootToLevel();
        RealScenes.InNextFrame(() => UIManager.Instance!.OnGameStartEvent.Invoke());
        Frames.RunSeconds(0.5);
        var menu = PauseMenu.Instance!;
        menu.Pause();
        RealScenes.InNextFrame(() => menu.controlsButton!.Press());
        Assert.True(menu.controlsCard!.ActiveInHierarchy);
        return menu.controlsPanel!;
    }

    private void Tap(Key key)
    {
        _input.KeyDown(key).NextFrame().KeyUp(key);
        Frames.Run(3);
    }

    private void Tap(GamepadButton button)
    {
        _input.PadDown(button).NextFrame().PadUp(button);
        Frames.Run(3);
    }

    [Fact]
    public void A_new_key_and_button_are_taken_kept_across_a_restart_and_a_taken_one_is_refused_by_name()
    {
        var card = ControlsCard();
        // Wait names the action by its id; pad chooses whether the next key or the next gamepad
        // button is taken.
        RealScenes.InNextFrame(() => card.Wait("rope_in", pad: false));
        Assert.True(card.Waiting);
        Tap(Key.R);
        Assert.False(card.Waiting);
        Assert.Equal("ROPE IN: R", card.StatusLine);

        RealScenes.InNextFrame(() => card.Wait("pause", pad: false));
        Tap(Key.R);
        Assert.Equal("R is already ROPE IN", card.StatusLine);
        Assert.True(PauseMenu.IsPaused, "the refused key did not do its own action either");

        RealScenes.InNextFrame(() => card.Wait("sound", pad: true));
        Tap(GamepadButton.Y);
        Assert.Equal("SOUND ON/OFF: Y", card.StatusLine);
        RealScenes.InNextFrame(() => card.Wait("rope_out", pad: true));
        Tap(GamepadButton.Y);
        Assert.Equal("Y is already SOUND ON/OFF", card.StatusLine);

        RealScenes.InNextFrame(() => card.Wait("walk_up", pad: false));
        Tap(Key.Escape);
        Assert.Equal("WALK UP keeps W", card.StatusLine);
        Assert.True(PauseMenu.Instance!.controlsCard!.ActiveInHierarchy, "Escape kept the old key and did not close the card");

        // the app closes and starts again on the same save
        ControlsCard();
        // Only the key of ROPE IN was changed, so its pad button must still be the default.
        // Likewise P shows that the refused R left the pause key alone.
        Assert.Equal((Key.R, GamepadButton.LeftShoulder), (GameControls.RopeIn.Key, GameControls.RopeIn.Pad));
        Assert.Equal((Key.P, GamepadButton.Y), (GameControls.Pause.Key, GameControls.Sound.Pad));
        Assert.Equal("R", PlayerPrefs.GetString(GameControls.KeyPrefix + "rope_in"));
        // The mute state is read before the tap and compared after it, so the check holds
        // whichever way the sound starts.
        var muted = GameSettings.Muted;
        Tap(GamepadButton.Y);
        Assert.NotEqual(muted, GameSettings.Muted);
    }

    [Fact]
    public void Reset_all_brings_every_default_back_and_keeps_it()
    {
        var card = ControlsCard();
        RealScenes.InNextFrame(() => card.Wait("sound", pad: false));
        Tap(Key.K);
        Assert.Equal(Key.K, GameControls.Sound.Key);
        RealScenes.InNextFrame(() => card.resetButton!.Press());
        Assert.Equal(Key.M, GameControls.Sound.Key);
        // The default has to be written to the save as well; a reset in memory only would bring K
        // back at the next start.
        Assert.Equal("M", PlayerPrefs.GetString(GameControls.KeyPrefix + "sound"));
    }
}
