/*
 * Exercises the pause panel on a level that the constructor has booted, started and run for one
 * second before each test. The tests pause by key, HUD button, gamepad or a notice from the
 * application, then compare clocks, physics, sound, cards and the save with what they were. Key
 * sends one full key press through the scripted input and lets a few frames pass, so its effect is
 * in place when it returns. Waits and Pad are small helpers: one holds a game-time and a real-time
 * routine side by side, the other is a gamepad with a single button.
 */
using System.Collections;
using System.Numerics;
using Tugtown.Engine;
using Tugtown.Services;
using Tugtown.Tests.Game.Levelflow;
using Tugtown.Tests.Game.Sound;
using VARN;

namespace Tugtown.Tests.Game.Ui;

/// <summary>The pause panel on a real level: what pauses, what stands still while paused, what goes on, and the way back.</summary>
public class PauseMenuTests
{
    private readonly ScriptedInput _input;
    private readonly Heard _heard;

    /// <summary>
    /// The order counts: Fresh sets up the world first, the tutorial is marked as seen before the
    /// level boots, and the start event is raised only once the level's UIManager exists.
    /// </summary>
    public PauseMenuTests()
    {
        RealScenes.Fresh(1, 2);
        PlayerPrefs.SetInt("tut_show", 1);
        _heard = Heard.Install();
        _input = ScriptedInput.Attach();
        RealScenes.BootToLevel();
        RealScenes.InNextFrame(() => UIManager.Instance!.OnGameStartEvent.Invoke());
        Frames.RunSeconds(1);
    }

    private static PauseMenu Menu => PauseMenu.Instance!;

    /// <summary>
    /// In expressions this method hides the enum of the same name, which is why the tests write
    /// Tugtown.Engine.Key in full.
    /// </summary>
    private void Key(Key key)
    {
        _input.KeyDown(key).NextFrame().KeyUp(key);
        Frames.Run(3);
    }

    [Fact]
    public void A_paused_level_advances_no_game_time_physics_or_game_routines_while_frames_and_real_time_routines_go_on()
    {
        var ball = new GameObject("ball");
        // Placed high up so that the ball is still in the air when the pause begins and has room
        // to fall after it.
        ball.Transform.Position = new Vector3(0f, 30f, 0f);
        ball.AddComponent<SphereCollider>();
        var body = ball.AddComponent<Rigidbody>();
        var waits = new GameObject("waits").AddComponent<Waits>();
        Frames.RunSeconds(0.2);

        Key(Tugtown.Engine.Key.P);
        Assert.True(PauseMenu.IsPaused);
        Assert.True(Menu.panel!.ActiveInHierarchy);
        // The snapshot is taken after Key has returned, with the pause already in force; taken
        // earlier it would include frames in which the game still ran.
        var (now, fixedTime, frame, at, velocity) = (Time.Now, Time.FixedTime, Time.FrameCount, ball.Transform.Position, body.Velocity);
        // Both routines start during the pause, so the game-time one has received no game time at
        // all when it is checked.
        waits.Begin();
        Frames.RunSeconds(1.0);

        Assert.Equal(now, Time.Now);
        Assert.Equal(fixedTime, Time.FixedTime);
        Assert.Equal(at, ball.Transform.Position);
        Assert.Equal(velocity, body.Velocity);
        // One second is 60 frames here, so the loop kept running while the game clock stood still.
        Assert.Equal(frame + 60, Time.FrameCount);
        Assert.True(waits.RealDone, "a routine waiting for real seconds ends while paused");
        Assert.False(waits.GameDone, "a routine waiting for game seconds waits");

        Key(Tugtown.Engine.Key.P);
        Assert.False(PauseMenu.IsPaused);
        Assert.False(Menu.panel.ActiveInHierarchy);
        // Longer than the 0.5 s game wait, so the routine can end and the clock can pass the half
        // second checked below.
        Frames.RunSeconds(0.6);
        Assert.True(Time.Now > now + 0.5f, $"game time runs again after the pause ({Time.Now} after {now})");
        Assert.True(ball.Transform.Position.Y < at.Y, "the ball falls again");
        Assert.True(waits.GameDone);
    }

    [Fact]
    public void The_HUD_button_a_gamepads_start_and_the_window_losing_focus_pause_too()
    {
        Assert.True(_input.TapOn(Menu.hudButton!));
        Frames.Run(3);
        Assert.True(PauseMenu.IsPaused);
        RealScenes.InNextFrame(() => Menu.resumeButton!.Press());
        Assert.False(PauseMenu.IsPaused);

        var pad = new Pad();
        InputSystem.Current.AddDevice(pad);
        pad.Start = true;
        Frames.Step();
        // The release between the presses matters: pausing and resuming each take a new press, and
        // a button held down would give only one.
        pad.Start = false;
        Frames.Step();
        Assert.True(PauseMenu.IsPaused);
        pad.Start = true;
        Frames.Step();
        Assert.False(PauseMenu.IsPaused);

        Application.NotifyPause(true);
        Assert.True(PauseMenu.IsPaused);
        // The notice that the application is back does not resume by itself; time stays stopped
        // until the player asks for it.
        Application.NotifyPause(false);
        Frames.Run(3);
        Assert.True(PauseMenu.IsPaused, "the player comes back to a paused game and resumes it");
        Assert.Equal(0f, Time.TimeScale);
    }

    [Fact]
    public void Escape_pauses_only_with_nothing_else_open_and_steps_back_inside_the_panel()
    {
        var ui = UIManager.Instance!;
        // The gym is opened without pausing, so the Escape that follows has something else to
        // close.
        ui.ActivateGymPanel();
        Key(Tugtown.Engine.Key.Escape);
        Assert.False(PauseMenu.IsPaused, "Escape belongs to the open gym");
        ui.DeactivateGymPanel();

        Key(Tugtown.Engine.Key.Escape);
        Assert.True(PauseMenu.IsPaused);
        RealScenes.InNextFrame(() => Menu.controlsButton!.Press());
        Assert.True(Menu.controlsCard!.ActiveInHierarchy);
        Assert.False(Menu.card!.ActiveInHierarchy);
        // Escape goes back one level at a time: from the controls to the main card here, and from
        // the main card to the running game further down.
        Key(Tugtown.Engine.Key.Escape);
        Assert.True(PauseMenu.IsPaused);
        Assert.True(Menu.card.ActiveInHierarchy);
        Assert.False(Menu.controlsCard.ActiveInHierarchy);
        RealScenes.InNextFrame(() => Menu.startOverButton!.Press());
        Assert.True(Menu.confirmCard!.ActiveInHierarchy);
        RealScenes.InNextFrame(() => Menu.confirmNoButton!.Press());
        Assert.True(Menu.card.ActiveInHierarchy);
        Key(Tugtown.Engine.Key.Escape);
        Assert.False(PauseMenu.IsPaused);
        Assert.Equal(1f, Time.TimeScale);
    }

    [Fact]
    public void The_consent_dialog_and_an_ad_keep_their_own_pause_so_the_panel_does_not_open_over_them()
    {
        // The lambda captures the variable itself, so setting consent to false later closes the
        // dialog as far as Overlays can tell, with no new assignment.
        var consent = true;
        Overlays.ConsentOpen = () => consent;
        Key(Tugtown.Engine.Key.P);
        // The key and the application's notice are separate ways into the pause, so both are tried
        // over the dialog and again over the ad.
        Application.NotifyPause(true);
        Assert.False(PauseMenu.IsPaused);
        consent = false;
        AdMediationService.Simulation.CloseAfterSeconds = 0.1f;
        AdMediationService.LoadInterstitial("unit");
        // Gives the simulated ad time to load before it is shown.
        Frames.RunSeconds(1);
        AdMediationService.ShowInterstitial("unit");
        Frames.Step();
        Key(Tugtown.Engine.Key.P);
        Application.NotifyPause(true);
        Assert.False(PauseMenu.IsPaused);
        // Outlasts the 0.1 s set for the simulation above, before the ad's close button is
        // pressed.
        Frames.RunSeconds(0.2);
        RealScenes.InNextFrame(() => AdMediationService.ShowingAd!.CloseButton.Press());
        Assert.False(AdMediationService.IsShowingFullScreenAd);
        // With dialog and ad gone the same key pauses, which shows that they were what held it
        // back.
        Key(Tugtown.Engine.Key.P);
        Assert.True(PauseMenu.IsPaused);
    }

    [Fact]
    public void While_paused_the_music_ducks_and_the_panel_s_buttons_still_click()
    {
        var mixer = AudioSystem.Current.Mixer;
        Assert.False(mixer.Ducked);
        Assert.Equal("harbour", mixer.Music?.Name);
        Key(Tugtown.Engine.Key.P);
        Assert.True(mixer.Ducked);
        // Takes away what was heard so far, so that the next Take returns only the sound of the
        // button press.
        _heard.Take();
        RealScenes.InNextFrame(() => Menu.musicUp!.Press());
        Frames.Step();
        Assert.Equal(["click"], _heard.Take());
        Key(Tugtown.Engine.Key.P);
        Assert.False(mixer.Ducked);
    }

    [Fact]
    public void Start_over_deletes_the_save_but_for_the_settings_only_after_the_question_and_asks_for_a_fresh_start()
    {
        // Puts a balance, settings and a stat in the save, so that there is something to delete
        // and something to keep.
        Currency.Transaction(CurrencyType.CASH, 500);
        GameSettings.MusicVolume = 0.2f;
        GameSettings.Muted = true;
        PlayerPrefs.SetInt(LifetimeStats.DeliveriesKey, 7);
        Key(Tugtown.Engine.Key.P);
        RealScenes.InNextFrame(() => Menu.startOverButton!.Press());
        // Opening the question must not touch the save yet: the balance is still stored and no
        // restart has been asked for.
        Assert.Contains(PlayerPrefs.Store.All(), p => p.Key.StartsWith("BALANCE_", StringComparison.Ordinal));
        Assert.False(Application.RestartRequested);
        RealScenes.InNextFrame(() => Menu.confirmYesButton!.Press());
        // the player's own settings stay; everything of the game's progress goes
        var left = PlayerPrefs.Store.All().Select(p => p.Key).ToList();
        Assert.All(left, key => Assert.True(GameSettings.IsSetting(key), $"{key} is left"));
        // "delete all" takes the stats with it
        Assert.DoesNotContain(LifetimeStats.DeliveriesKey, left);
        Assert.Contains(GameSettings.MusicVolumeKey, left);
        // The fallback of -1 can't be mistaken for the value set above, so this proves that the
        // entry itself survived.
        Assert.Equal(0.2f, PlayerPrefs.GetFloat(GameSettings.MusicVolumeKey, -1f));
        Assert.Equal(1, PlayerPrefs.GetInt(GameSettings.MutedKey, -1));
        Assert.True(Application.RestartRequested);
    }

    [Fact]
    public void Start_over_keeping_the_stats_deletes_the_progress_and_keeps_each_stat_and_setting_as_it_was()
    {
        PlayerPrefs.SetInt(LifetimeStats.DeliveriesKey, 7);
        PlayerPrefs.SetInt(LifetimeStats.BestSecondsKeys[2], 321);
        PlayerPrefs.SetInt(LifetimeStats.WorldSecondsKey, 40);
        Currency.Transaction(CurrencyType.CASH, 500);
        GameSettings.MusicVolume = 0.2f;
        // Enough play for the seconds-played stat to be written before the snapshot; the check
        // below makes sure that it was.
        Frames.RunSeconds(1.5);
        // Everything expected to survive, keys and values together: the stats by their prefix,
        // without the current world's clock, plus the settings. The last check compares the whole
        // store with this list, so a lost entry, a changed value or a leftover would each fail it.
        var stats = PlayerPrefs.Store.All().Where(p => (p.Key.StartsWith("tugtown_stats_", StringComparison.Ordinal) && p.Key != LifetimeStats.WorldSecondsKey) || GameSettings.IsSetting(p.Key)).ToList();
        Assert.Contains(stats, p => p.Key == GameSettings.MusicVolumeKey);
        Assert.Contains(stats, p => p.Key == LifetimeStats.SecondsPlayedKey);

        Key(Tugtown.Engine.Key.P);
        RealScenes.InNextFrame(() => Menu.startOverButton!.Press());
        RealScenes.InNextFrame(() => Menu.confirmKeepStatsButton!.Press());

        Assert.True(Application.RestartRequested);
        // the stats and the settings stay, and nothing else: not the cash, nor the clock of the world that was being played
        Assert.Equal(stats, PlayerPrefs.Store.All());
    }

    [Fact]
    public void The_stats_card_shows_the_saves_figures_and_goes_back_to_the_panel()
    {
        PlayerPrefs.SetInt(LifetimeStats.CashEarnedKey, 12345);
        // 3725 seconds are 1 hour (3600), 2 minutes (120) and 5 seconds, shown as 1:02:05.
        PlayerPrefs.SetInt(LifetimeStats.BestSecondsKeys[0], 3725);
        Key(Tugtown.Engine.Key.P);
        RealScenes.InNextFrame(() => Menu.statsButton!.Press());

        Assert.True(Menu.statsCard!.ActiveInHierarchy);
        Assert.False(Menu.card!.ActiveSelf);
        var card = Menu.statsCard.GetComponent<StatsCard>()!;
        // Labels and values are two lists matched by position, so they are zipped into rows to
        // check that each figure stands beside its own caption.
        var rows = card.labels.Zip(card.values, (l, v) => (l!.Value, v!.Value)).ToList();
        Assert.Contains(("CASH EARNED", "12,345"), rows);
        Assert.Contains(("BEST HARBOUR TOWN", "1:02:05"), rows);
        // No best time was stored for this world, so the row must show words instead of a time of
        // zero.
        Assert.Contains(("BEST NEON CITY", "not finished yet"), rows);

        Key(Tugtown.Engine.Key.Escape);
        Assert.True(Menu.card.ActiveInHierarchy);
        Assert.False(Menu.statsCard.ActiveSelf);
        Assert.True(PauseMenu.IsPaused);
    }

    /// <summary>
    /// Two waits of equal length that differ only in their clock, so a pause between start and
    /// check tells them apart.
    /// </summary>
    private sealed class Waits : Component
    {
        private static readonly WaitForSecondsRealtime _real = new(0.5f);
        private static readonly WaitForSeconds _game = new(0.5f);
        public bool RealDone;
        public bool GameDone;

        /// <summary>
        /// Kept apart from adding the component, so that the test can start the routines once the
        /// game is paused.
        /// </summary>
        public void Begin()
        {
            StartRoutine(Real());
            StartRoutine(Game());
        }

        private IEnumerator Real()
        {
            yield return _real;
            RealDone = true;
        }

        private IEnumerator Game()
        {
            yield return _game;
            GameDone = true;
        }
    }

    private sealed class Pad : IInputDevice
    {
        public bool Start;

        /// <summary>
        /// Reports the field's present value at each poll, so the button stays held until the test
        /// clears Start and another frame polls it.
        /// </summary>
        public void Poll(InputFeed feed) => feed.SetGamepadButton(GamepadButton.Start, Start);
    }
}
