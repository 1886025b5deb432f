/*
 * Runs the UI manager inside booted level scenes and checks what its screens show, store and log.
 * A case starts in Boot or Playing, which prepare a save, load the level and hook the game-start
 * event; it then presses buttons inside a frame and runs frames of a set length so that the
 * delayed steps can happen. The Ui property reads the singleton on each use and so follows a scene
 * change, while a local ui stays with the manager of the scene it was taken in. Boot also supplies
 * the captured log, so it has to run before the log or LevelStarted is checked.
 */
using Tugtown.Engine;
using Tugtown.Tests.Game.Levelflow;
using VARN;

namespace Tugtown.Tests.Game.Ui;

/// <summary>The screens' manager on the real level scenes: start and tutorial, labels, gym panel, upgrade and new world.</summary>
public class UIManagerTests
{
    // a frame length that adds up exactly in binary
    private const double Dt = 1.0 / 64.0;
    /// <summary>
    /// Missing from a fresh save, which is what makes a start count as the first one; Boot writes
    /// it just when a case passes a value, and the first tap stores 1.
    /// </summary>
    private const string TutKey = "tut_show";

    private List<LogEntry> _log = new();
    /// <summary>
    /// Raised by the listener that Boot adds. xUnit builds a new instance of the class for each
    /// case, so the count starts at zero every time.
    /// </summary>
    private int _gameStarts;

    private UIManager Ui => UIManager.Instance!;

    /// <summary>Opens the stored world from the splash with its start screen up, counting the game-start events.</summary>
    private UIManager Boot(int world = 1, int progress = 1, int? tutShow = null)
    {
        _log = RealScenes.Fresh(world, progress);
        if (tutShow is { } shown)
        {
            // Written after the fresh save is made and before the level loads, so the scene
            // already finds the flag when it starts. The listener below has to wait for the boot
            // instead, because the manager it is added to comes with the level.
            PlayerPrefs.SetInt(TutKey, shown);
        }
        RealScenes.BootToLevel();
        Ui.OnGameStartEvent.AddListener(() => _gameStarts++);
        return Ui;
    }

    /// <summary>
    /// Matches the start of the line because the level counter follows it, as in "LEvel StartTED
    /// 1"; the odd spelling has to stay equal to what the game logs.
    /// </summary>
    private bool LevelStarted => _log.Exists(e => e.Message.StartsWith("LEvel StartTED", StringComparison.Ordinal));

    /// <summary>Boots the world and starts play past the start screen, as a returning player does.</summary>
    private UIManager Playing(int world = 1, int progress = 1)
    {
        var ui = Boot(world, progress, tutShow: 1);
        RealScenes.InNextFrame(() => ui.tapButton!.Press());
        Frames.RunSeconds(world is 2 or 3 ? 3.5 : 0.5, Dt);
        return ui;
    }

    /// <summary>Presses the upgrade button and runs until the upgrade is pending.</summary>
    private void Upgrade()
    {
        Ui.CharacterUpgradePanel();
        RealScenes.InNextFrame(() => Ui.upgradeNextButton!.Press());
        // Stops on the first frame that has the flag, so a caller that measures time afterwards
        // counts from there. The limit of 1 s leaves room around the 0.1 s delay.
        Assert.True(Frames.RunUntil(() => Ui.isCharLevelUp, 1, Dt), "the upgrade routine sets its flag 0.1 s after the press");
    }

    [Fact]
    public void The_first_tap_ever_writes_the_tutorial_flag_at_once_shows_the_tutorial_half_a_second_later_and_plays_only_from_its_button()
    {
        var ui = Boot();
        Assert.False(PlayerPrefs.HasKey(TutKey));
        Assert.True(ui.startPanelAnimator!.GameObject.ActiveSelf);

        // Starts at -1, which is also the default of the read below, so a flag that was not
        // written cannot pass for a stored 0 or 1. Reading inside the same frame callback as the
        // press shows that the tap itself writes it, not a later step.
        var flagAtTap = -1;
        RealScenes.InNextFrame(() =>
        {
            ui.tapButton!.Press();
            flagAtTap = PlayerPrefs.GetInt(TutKey, -1);
        });
        Assert.Equal(1, flagAtTap);
        Assert.True(ui.startPanelAnimator.IsInState("exit"));
        // The save already says 1 while the manager's own field still says 0: this run goes on as
        // a first start, and the next boot will be a returning one.
        Assert.Equal(0, ui.tutShow);

        // The two runs bracket the half second: nothing at 0.45 s, the tutorial at 0.55 s.
        Frames.RunSeconds(0.45, Dt);
        Assert.False(ui.tutObject!.ActiveSelf);
        Assert.False(ui.startPanelAnimator.GameObject.ActiveSelf, "the start panel leaves with its exit animation");
        Frames.RunSeconds(0.1, Dt);
        Assert.True(ui.tutObject.ActiveSelf);

        // A long wait with the tutorial open shows that no timer begins play; the button does.
        Frames.RunSeconds(3, Dt);
        Assert.Equal(0, _gameStarts);
        Assert.False(LevelStarted);

        RealScenes.InNextFrame(() => ui.playButton!.Press());
        Assert.False(ui.tutObject.ActiveSelf);
        Assert.Equal(1, _gameStarts);
        Assert.True(RealScenes.Logged(_log, "LEvel StartTED 1"));
    }

    [Fact]
    public void The_how_to_play_card_names_the_controls_of_the_device_used_last()
    {
        var ui = Boot();
        var script = ScriptedInput.Attach();
        RealScenes.InNextFrame(() => ui.tapButton!.Press());
        Frames.RunSeconds(0.6, Dt);
        Assert.True(ui.tutObject!.ActiveSelf);
        var card = ui.tutObject.GetComponent<HowToPlayCard>()!;
        // Joins both texts, so a check holds whichever of them carries the words, and reads them
        // anew at each call.
        string Lines() => card.walkText!.Value + " | " + card.ropeText!.Value;

        // Tab is not among the controls the card is checked for, so using the device is enough to
        // change the text. Press and release fall in separate frames.
        script.KeyDown(Key.Tab).NextFrame().KeyUp(Key.Tab);
        Frames.RunSeconds(0.1, Dt);
        Assert.Contains("W A S D or the arrow keys", Lines());
        Assert.Contains("F11", Lines());
        Assert.Contains("(Q and E", Lines());

        script.PadDown(GamepadButton.DpadDown).NextFrame().PadUp(GamepadButton.DpadDown);
        Frames.RunSeconds(0.1, Dt);
        Assert.Contains("left stick", Lines());
        Assert.Contains("START pauses", Lines());
        // Shows that the gamepad's text replaces the keyboard's and is not added to it.
        Assert.DoesNotContain("W A S D", Lines());

        // Moving the pointer, with no button pressed, already makes the mouse the device used
        // last.
        script.MoveTo(new System.Numerics.Vector2(200f, 300f));
        Frames.RunSeconds(0.1, Dt);
        Assert.Contains("drag to walk", Lines());
        Assert.Contains("mouse wheel", Lines());
        Assert.Contains("F11", Lines());
    }

    [Fact]
    public void A_returning_player_starts_at_the_end_of_the_tapping_frame_without_the_tutorial()
    {
        var ui = Boot(tutShow: 1);

        // Read straight after the press, still inside the frame: 0 here and 1 once the frame is
        // over means the start is put off to later in that frame.
        var startsDuringTap = -1;
        RealScenes.InNextFrame(() =>
        {
            ui.tapButton!.Press();
            startsDuringTap = _gameStarts;
        });
        Assert.Equal(0, startsDuringTap);
        Assert.Equal(1, _gameStarts);
        Assert.Equal(1, ui.tutShow);
        Assert.True(LevelStarted);

        // Runs well past the half second after which a first start shows its tutorial, and past
        // any second start event.
        Frames.RunSeconds(2, Dt);
        Assert.False(ui.tutObject!.ActiveSelf);
        Assert.Equal(1, _gameStarts);
    }

    /// <summary>
    /// The second row keeps the counter (8) apart from the world (4), so a label fed from the world
    /// would read 4 and fail. With counter 7 the player's label goes from 7 to 8, and the strength
    /// bar's pair from 7 and 8 to 8 and 9.
    /// </summary>
    [Theory]
    [InlineData(7, 1)]
    [InlineData(8, 4)]
    public void Every_level_label_names_the_level_counter_with_its_prefix_and_all_count_one_up_after_the_upgrade(int counter, int world)
    {
        var ui = Boot(world, counter, tutShow: 1);
        Assert.Equal("Level " + counter, ui.levelNumberText!.Value);
        Assert.Equal("Level " + counter, ui.currentLevelText!.Value);
        Assert.False(ui.playerProfile!.ActiveSelf);

        RealScenes.InNextFrame(() => ui.tapButton!.Press());
        Frames.RunSeconds(0.5, Dt);
        Assert.True(ui.playerProfile.ActiveSelf);
        Assert.Equal("Lvl " + counter, ui.curPlayerLevel!.Value);
        Assert.Equal("Lvl " + counter, StrengthManager.Instance!.curLev!.Value);
        Assert.Equal("Lvl " + (counter + 1), StrengthManager.Instance.nextLev!.Value);

        Upgrade();
        // the card names the level reached, one up from the counter (not the world: world 5 is played again and again)
        Assert.Equal("LEVEL " + (counter + 1), ui.charLevelText!.Value);
        Assert.False(ui.playerUpgradePanel!.ActiveSelf);
        Assert.Equal("Lvl " + (counter + 1), ui.curPlayerLevel.Value);
        Assert.Equal("Level " + (counter + 1), ui.currentLevelText.Value);
        // the strength bar counts from the level reached too, as the next world's bar will
        Assert.Equal("Lvl " + (counter + 1), StrengthManager.Instance.curLev.Value);
        Assert.Equal("Lvl " + (counter + 2), StrengthManager.Instance.nextLev.Value);
    }

    [Fact]
    public void Opening_the_gym_twice_leaves_one_code_listener_on_the_close_button_and_the_scene_listener_in_place()
    {
        var ui = Playing();
        var sceneCalls = 0;
        // Stands for a listener wired in the scene, which must outlive the replacing of the code
        // listener and still be called by the press.
        ui.gymCloseButton!.OnClick.AddSceneListener(() => sceneCalls++);

        // If opening added its listener without taking the earlier one off, the count below would
        // be 2.
        ui.ActivateGymPanel();
        ui.ActivateGymPanel();
        Assert.Equal(1, ui.gymCloseButton.OnClick.CodeListenerCount);
        Assert.Equal(1, ui.gymCloseButton.OnClick.SceneListenerCount);

        var objectives = DataManager.Instance!.GetObjectiveList(1);
        for (var i = 0; i < ui.gymObjectiveList.Count; i++)
        {
            Assert.Same(objectives[i], ui.gymObjectiveList[i].objective);
            Assert.Equal(objectives[i].objectiveDespriction, ui.gymObjectiveList[i].description!.Value);
        }

        // Both are switched off by hand so that the checks after the press prove that closing
        // switches them on, and do not just find them on already.
        Gameplay.Instance!.inputObject!.SetActive(false);
        PlayerController.Instance!.isTakingInput = false;
        RealScenes.InNextFrame(() => ui.gymCloseButton.Press());
        Assert.False(ui.gymPanel!.ActiveSelf);
        Assert.True(Gameplay.Instance.inputObject.ActiveSelf);
        Assert.True(PlayerController.Instance.isTakingInput);
        Assert.Equal(1, sceneCalls);
    }

    [Fact]
    public void A_world_with_fewer_objectives_than_stations_switches_the_extra_station_off_and_names_the_world()
    {
        var ui = Playing(world: 2);
        var data = DataManager.Instance!;
        var full = data.GetObjectiveList(2);
        var shortList = new ObjectiveCollection();
        // Holds two of world 2's objectives under the same level number, so the lookup for world 2
        // finds this entry and leaves the third station without one.
        shortList.objectiveLevelList.Add(new ObjectiveLevel { levelNumber = 2, levelCompletionStrength = 160, objectiveList = [full[0], full[1]] });
        data.objectiveCollection = shortList;

        ui.ActivateGymPanel();
        // The second opening is there for the warning count: the mismatch may be logged once, not
        // at each opening.
        ui.ActivateGymPanel();

        Assert.True(ui.gymPanel!.ActiveSelf);
        Assert.Same(full[0], ui.gymObjectiveList[0].objective);
        Assert.Same(full[1], ui.gymObjectiveList[1].objective);
        Assert.False(ui.gymObjectiveList[2].GameObject.ActiveSelf);
        var warnings = _log.FindAll(e => e.Level == LogLevel.Warning && e.Message.Contains("Level2", StringComparison.Ordinal));
        Assert.Single(warnings);
        Assert.Contains("2 gym objectives for 3 stations", warnings[0].Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_station_switched_off_for_a_short_list_is_back_on_when_a_later_world_has_enough_objectives()
    {
        var ui = Playing(world: 2);
        var data = DataManager.Instance!;
        var full = data.objectiveCollection;
        var world2 = data.GetObjectiveList(2);
        var shortList = new ObjectiveCollection();
        shortList.objectiveLevelList.Add(new ObjectiveLevel { levelNumber = 2, levelCompletionStrength = 160, objectiveList = [world2[0], world2[1]] });
        data.objectiveCollection = shortList;
        ui.ActivateGymPanel();
        Assert.False(ui.gymObjectiveList[2].GameObject.ActiveSelf);

        // the next world, with its three objectives
        data.objectiveCollection = full;
        // Moves the save to world 3 without loading its scene, so the same station objects are
        // filled again and the one switched off above has to be switched back on by the opening
        // itself.
        PlayerPrefs.SetInt("Game_Level_Pref", 3);
        ui.ActivateGymPanel();
        Frames.Step();

        var world3 = data.GetObjectiveList(3);
        Assert.All(ui.gymObjectiveList, station => Assert.True(station.GameObject.ActiveSelf, station.Name));
        Assert.Same(world3[2], ui.gymObjectiveList[2].objective);
        Assert.Equal(world3[2].objectiveDespriction, ui.gymObjectiveList[2].description!.Value);
    }

    /// <summary>
    /// The look is an index from zero: world 1 leads to index 1, the second look, and world 4 to
    /// index 4, the fifth. World 5 stays at 4.
    /// </summary>
    [Theory]
    [InlineData(1, 1)]
    [InlineData(3, 3)]
    [InlineData(4, 4)]
    [InlineData(5, 4)]
    public void The_upgrade_shows_the_next_look_and_never_goes_past_the_fifth(int world, int look)
    {
        Playing(world);
        var looks = PlayerController.Instance!.playerUpgradeObjects;

        Upgrade();
        Frames.RunSeconds(0.5, Dt);

        for (var i = 0; i < looks.Count; i++)
        {
            Assert.Equal(i == look, looks[i].ActiveSelf);
        }
    }

    /// <summary>
    /// At full speed 16 frames of 0.25 s make 4 s; at half speed a frame is worth 0.125 s, so it
    /// takes 32, or 8 s of real time. The second row would fail if the wait ran on real time.
    /// </summary>
    [Theory]
    [InlineData(1.0, 16)]
    [InlineData(0.5, 32)]
    public void The_new_world_panel_comes_on_the_first_frame_past_four_seconds_of_game_time(double timeScale, int framesAtFour)
    {
        var ui = Playing(progress: 7);
        Upgrade();
        // Slowed down only after Upgrade, so the wait for the flag runs at normal speed and the
        // count begins with the flag set.
        Time.TimeScale = (float)timeScale;

        // frames of a quarter second: the sum of the game-time deltas lands on 4 exactly, which is not yet past it
        Frames.Run(framesAtFour, 0.25);
        Assert.True(ui.isCharLevelUp);
        Assert.False(ui.newWorldPanel!.ActiveSelf);
        Assert.False(RealScenes.Logged(_log, "NEw Map Unlocked Screen!"));

        Frames.Step(0.25);
        Assert.False(ui.isCharLevelUp);
        Assert.True(ui.newWorldPanel.ActiveSelf);
        Assert.False(Gameplay.Instance!.inputObject!.ActiveSelf);
        var lines = _log.Select(e => e.Message).ToList();
        var at = lines.IndexOf("NEw Map Unlocked Screen!");
        // Checked first because Skip(-1) skips nothing and would make the comparison fail with
        // unrelated lines. The three lines must follow each other directly, and the last still
        // names the old counter, 7.
        Assert.True(at >= 0, "the new world's first line is in the log");
        Assert.Equal(["NEw Map Unlocked Screen!", "Here Unlock Panel with New World", "LEvel COMPLETED 7"], lines.Skip(at).Take(3));
        Time.TimeScale = 1f;
    }

    /// <summary>
    /// The counter goes up in every row, while the world stops at 5: the last row goes from 12 to
    /// 13 and opens Level5 again.
    /// </summary>
    [Theory]
    [InlineData(1, 3, "Level2", 2)]
    [InlineData(4, 9, "Level5", 5)]
    [InlineData(5, 12, "Level5", 5)]
    public void The_new_world_button_advances_forgets_the_world_and_opens_the_next_scene(int world, int progress, string next, int nextWorld)
    {
        var ui = Playing(world, progress);
        // Makes sure there is a stored strength to forget; without it the check after the button
        // would hold for a key that was never written.
        StrengthManager.Instance!.UpdateCurrentStrength(5);
        foreach (var station in ui.gymObjectiveList)
        {
            PlayerPrefs.SetInt(station.GAME_OBJECTIVE_UPDATE_VALUE, 3);
        }
        var keys = ui.gymObjectiveList.Select(s => s.GAME_OBJECTIVE_UPDATE_VALUE).ToList();
        // With a shared key, clearing one station would hide that another was left out.
        Assert.Equal(keys.Count, keys.Distinct().Count());

        ui.NewWorldUnlock();
        Assert.All(keys, k => Assert.False(PlayerPrefs.HasKey(k), k));
        Assert.True(PlayerPrefs.HasKey("current_stregth"), "the strength goes only with the button");

        RealScenes.InNextFrame(() => ui.newWorldButton!.Press());
        Frames.Run(3, Dt);

        Assert.Equal(next, SceneManager.GetActiveScene().Name);
        Assert.False(PlayerPrefs.HasKey("current_stregth"));
        Assert.Equal(nextWorld, PlayerPrefs.GetInt("Game_Level_Pref"));
        Assert.Equal(progress + 1, PlayerPrefs.GetInt("Game_Level_Con"));
        // The local ui still points to the manager of the scene that was left, so the new label is
        // read through the singleton.
        Assert.NotSame(ui, UIManager.Instance);
        Assert.Equal("Level " + (progress + 1), UIManager.Instance!.levelNumberText!.Value);
    }
}
