/*
 * Checks that GameSettings, the pause panel's buttons, the mixer and the save agree with one
 * another. Level boots a started level on a given save file and returns its pause menu, and Press
 * clicks a button of that menu within a frame. Tests that need no panel begin a bare world and
 * work on GameSettings or PlayerPrefs directly. Calling Level twice with the same file plays a
 * restart, so what the second world shows must have come from the store.
 */
using Tugtown.Engine;
using Tugtown.Tests.Game.Levelflow;
using Tugtown.Tests.Game.Sound;
using VARN;

namespace Tugtown.Tests.Game.Ui;

/// <summary>The player's settings: set on the pause panel or with M, heard at once, kept in the save across a restart.</summary>
public sealed class GameSettingsTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("tugtown-settings-").FullName;

    private string SaveFile => Path.Combine(_folder, "prefs.db");

    public void Dispose()
    {
        // The old world goes first, since it holds the store open on a file in the folder deleted
        // next.
        World.Begin();
        Directory.Delete(_folder, recursive: true);
    }

    // a level from a save in the temporary folder, past its start screen
    private static PauseMenu Level(string saveFile)
    {
        World.Begin();
        Log.ToConsole = false;
        // the world's store from here: the next store in use or the world's end closes it
#pragma warning disable CA2000
        PlayerPrefs.Use(PreferenceStore.Open(saveFile));
#pragma warning restore CA2000
        PlayerPrefs.SetInt("tut_show", 1);
        GameScenes.Install();
        Heard.Install();
        RealScenes.BootToLevel();
        RealScenes.InNextFrame(() => UIManager.Instance!.OnGameStartEvent.Invoke());
        Frames.RunSeconds(0.5);
        return PauseMenu.Instance!;
    }

    private static void Press(Button? button) => RealScenes.InNextFrame(() => button!.Press());

    [Fact]
    public void The_panel_s_settings_reach_the_mixer_at_once_and_survive_a_restart()
    {
        var menu = Level(SaveFile);
        menu.Pause();
        // Two steps of 0.1 down must end at 0.5, so the figures expected below rest on a music
        // default of 0.7.
        Press(menu.musicDown);
        Press(menu.musicDown);
        Press(menu.effectsUp);
        Press(menu.soundButton);
        Press(menu.fullscreenButton);
        Frames.Step();
        var mixer = AudioSystem.Current.Mixer;
        Assert.Equal((0.5f, 1f, true), (mixer.MusicVolume, mixer.EffectsVolume, mixer.Muted));
        Assert.True(Screen.FullScreen);
        Assert.Equal("50%", menu.musicValue!.Value);
        Assert.Equal("SOUND: OFF", menu.soundCaption!.Value);
        Assert.Equal("FULL SCREEN: ON", menu.fullscreenCaption!.Value);

        // the app closes and starts again on the same save
        World.Begin();
        // Full screen is switched off by hand between the two runs, so the true found after the
        // second start can only come from the save.
        Screen.FullScreen = false;
        Level(SaveFile);
        mixer = AudioSystem.Current.Mixer;
        Assert.Equal((0.5f, 1f, true), (mixer.MusicVolume, mixer.EffectsVolume, mixer.Muted));
        Assert.True(Screen.FullScreen);
        Assert.Equal(0.5f, PlayerPrefs.GetFloat(GameSettings.MusicVolumeKey), 5);
        Assert.Equal(1, PlayerPrefs.GetInt(GameSettings.MutedKey));
    }

    [Fact]
    public void The_volumes_move_in_tenths_and_stop_at_silent_and_full()
    {
        var menu = Level(SaveFile);
        menu.Pause();
        // Twelve presses are more than the ten steps between 0 and 1, so both volumes reach their
        // end from any starting value and are then pushed against it.
        for (var i = 0; i < 12; i++)
        {
            Press(menu.effectsDown);
            Press(menu.musicUp);
        }
        Assert.Equal(0f, GameSettings.EffectsVolume);
        Assert.Equal(1f, GameSettings.MusicVolume);
        // One press up from silent gives 0.1 at once: the surplus presses below zero were not
        // counted.
        Press(menu.effectsUp);
        Assert.Equal(0.1f, GameSettings.EffectsVolume, 5);
    }

    [Fact]
    public void M_mutes_and_unmutes_at_any_time_also_before_any_level()
    {
        // Only the first scene is loaded here and no level is started, so the key has to work
        // without a pause menu or a running game.
        World.Begin();
        Log.ToConsole = false;
        GameScenes.Install();
        Heard.Install();
        var keys = ScriptedInput.Attach();
        SceneManager.LoadScene(0);
        Frames.Step();
        keys.KeyDown(Key.M).NextFrame().KeyUp(Key.M);
        Frames.Run(3);
        Assert.True(GameSettings.Muted);
        Assert.True(AudioSystem.Current.Mixer.Muted);
        keys.KeyDown(Key.M).NextFrame().KeyUp(Key.M);
        Frames.Run(3);
        Assert.False(AudioSystem.Current.Mixer.Muted);
    }

    /// <summary>
    /// Too high becomes 1, too low becomes 0, and NaN, which has no nearest value, becomes the
    /// default. 0.35 comes back unchanged, so a valid volume is not rounded to the panel's tenths.
    /// </summary>
    [Theory]
    [InlineData(1.7f, 1f)]
    [InlineData(-0.2f, 0f)]
    [InlineData(float.NaN, GameSettings.DefaultMusicVolume)]
    [InlineData(0.35f, 0.35f)]
    public void A_stored_volume_out_of_range_is_read_as_the_nearest_sensible_one(float stored, float read)
    {
        World.Begin();
        // The value goes straight into the store, past the GameSettings setter, so it is the
        // reading side that has to correct it.
        PlayerPrefs.SetFloat(GameSettings.MusicVolumeKey, stored);
        Assert.Equal(read, GameSettings.MusicVolume);
    }

    [Fact]
    public void A_first_start_writes_the_defaults_so_that_the_save_lists_them()
    {
        World.Begin();
        GameSettings.Load();
        Assert.Equal(GameSettings.DefaultMusicVolume, PlayerPrefs.GetFloat(GameSettings.MusicVolumeKey));
        Assert.Equal(GameSettings.DefaultEffectsVolume, PlayerPrefs.GetFloat(GameSettings.EffectsVolumeKey));
        // The fallback of -1 tells a stored 0 from a missing key; with a fallback of 0 this would
        // pass even if nothing had been written.
        Assert.Equal(0, PlayerPrefs.GetInt(GameSettings.MutedKey, -1));
        Assert.Equal(0, PlayerPrefs.GetInt(GameSettings.FullscreenKey, -1));
    }
}
