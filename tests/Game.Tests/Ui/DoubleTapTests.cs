using System.Numerics;
using Tugtown.Engine;
using Tugtown.Tests.Game.Levelflow;
using VARN;

namespace Tugtown.Tests.Game.Ui;

/// <summary>
/// A double tap (two taps within 0.1 s, as a touchpad or an impatient player makes them) on a button that starts
/// a screen change: the change happens once, and the second tap does not land on what the first one brought up.
/// </summary>
public class DoubleTapTests
{
    private const double Dt = 1.0 / 60.0;

    private readonly List<LogEntry> _log;
    private readonly ScriptedInput _input;
    private int _gameStarts;

    public DoubleTapTests()
    {
        _log = RealScenes.Fresh(1, 1);
        _input = ScriptedInput.Attach();
    }

    private static UIManager Ui => UIManager.Instance!;

    private int LevelStartLines(int level) => _log.Count(e => e.Message == "LEvel StartTED " + level);

    private void Boot(bool tutorialSeen)
    {
        if (tutorialSeen)
        {
            PlayerPrefs.SetInt("tut_show", 1);
        }
        RealScenes.BootToLevel();
        Ui.OnGameStartEvent.AddListener(() => _gameStarts++);
    }

    // press, release, press, release: one frame each, 0.07 s from the first press to the last release
    private void DoubleTap(Component widget)
    {
        var at = ScriptedInput.PixelOf(widget) ?? throw new InvalidOperationException(widget.GameObject.Name + " is not on a canvas");
        _input.Tap(at).Tap(at);
        Frames.Run(5, Dt);
    }

    private void Play(double seconds) => Frames.RunSeconds(seconds, Dt);

    [Theory]
    [InlineData("tap to play")]
    [InlineData("tap to play, first start")]
    [InlineData("PLAY")]
    public void A_double_tap_starts_the_level_once_with_its_first_people_placed_once(string button)
    {
        Boot(tutorialSeen: button == "tap to play");
        if (button == "PLAY")
        {
            _input.Tap(ScriptedInput.PixelOf(Ui.tapButton!)!.Value);
            Assert.True(Frames.RunUntil(() => Ui.tutObject!.ActiveSelf, 1, Dt), "the first start shows the tutorial");
            Play(0.5);
            DoubleTap(Ui.playButton!);
        }
        else
        {
            DoubleTap(Ui.tapButton!);
        }
        Play(4);

        if (button == "tap to play, first start")
        {
            // the second tap neither starts the level nor skips the tutorial
            Assert.True(Ui.tutObject!.ActiveSelf, "the tutorial waits for its button");
            Assert.Equal(0, _gameStarts);
            Assert.Equal(0, LevelStartLines(1));
            Assert.Empty(SpawnManager.Instance!.vehicles);
            return;
        }
        Assert.False(Ui.tutObject!.ActiveSelf, "no tutorial over the running game");
        Assert.Equal(1, _gameStarts);
        Assert.Equal(1, LevelStartLines(1));
        // one placement draws five times (a draw of a young person may come out empty); two would make more
        Assert.InRange(SpawnManager.Instance!.vehicles.Count, 1, 5);
    }

    [Theory]
    [InlineData("UPGRADE")]
    [InlineData("LET'S GO")]
    [InlineData("gym close")]
    public void A_double_tap_on_a_panel_s_button_does_its_work_once(string button)
    {
        Boot(tutorialSeen: true);
        _input.Tap(ScriptedInput.PixelOf(Ui.tapButton!)!.Value);
        Play(2);
        var presses = 0;
        switch (button)
        {
            case "UPGRADE":
                Ui.CharacterUpgradePanel();
                Play(0.5);
                Ui.upgradeNextButton!.OnClick.AddSceneListener(() => presses++);
                DoubleTap(Ui.upgradeNextButton);
                Play(1);
                Assert.Equal(1, presses);
                Assert.True(Ui.isCharLevelUp);
                break;
            case "LET'S GO":
                Ui.NewWorldUnlock();
                Play(0.5);
                DoubleTap(Ui.newWorldButton!);
                Play(1);
                Assert.Equal("Level2", SceneManager.GetActiveScene().Name);
                Assert.Equal(2, PlayerPrefs.GetInt("Game_Level_Con"));
                // the second tap does not start the new world past its start screen
                Assert.True(Ui.tapButton!.TakesPresses, "the new world's start screen waits for its own tap");
                Assert.Equal(0, LevelStartLines(2));
                break;
            default:
                PlayerController.Instance!.isInGym = true;
                Ui.ActivateGymPanel();
                Play(0.5);
                Ui.gymCloseButton!.OnClick.AddSceneListener(() => presses++);
                DoubleTap(Ui.gymCloseButton);
                Play(1);
                Assert.Equal(1, presses);
                Assert.False(Ui.gymPanel!.ActiveSelf);
                break;
        }
    }

    [Fact]
    public void Escape_closes_the_gym_without_pausing_and_Enter_presses_the_start_screen_s_tap_area()
    {
        Boot(tutorialSeen: true);
        _input.KeyDown(Key.Enter).KeyUp(Key.Enter);
        Play(2);
        Assert.Equal(1, _gameStarts);
        Assert.Equal(1, LevelStartLines(1));

        PlayerController.Instance!.isInGym = true;
        Ui.ActivateGymPanel();
        Play(0.5);
        var unhandled = 0;
        InputSystem.Current.Navigation.CancelUnhandled += () => unhandled++;
        _input.KeyDown(Key.Escape).KeyUp(Key.Escape);
        Play(0.5);
        Assert.False(Ui.gymPanel!.ActiveSelf, "Escape closes the gym");
        Assert.False(PauseMenu.IsPaused, "the Escape that closed the gym does not pause the game as well");
        Assert.Equal(0, unhandled);
        // with nothing open, Escape is the pause panel's
        _input.KeyDown(Key.Escape).KeyUp(Key.Escape);
        Play(0.2);
        Assert.Equal(1, unhandled);
        Assert.True(PauseMenu.IsPaused);
    }
}
