/*
 * Drives a booted level frame by frame and checks where the camera is, which shot plays and what
 * the caption says at chosen seconds after a start or an upgrade. A test prepares the save with
 * RealScenes.Fresh and any PlayerPrefs, then boots, and only then reads objects through the
 * Gameplay, UIManager and PlayerController singletons. Button presses and game starts go through
 * RealScenes.InNextFrame, so they happen inside a frame's work. The waits add up along a test, so
 * changing one moves the later checks on the shot's timeline.
 */
using System.Numerics;
using Tugtown.Engine;
using Tugtown.Tests.Game.Levelflow;
using VARN;

namespace Tugtown.Tests.Game.Feedback;

/// <summary>The first start's look at the town, and the look at the character's new look after the upgrade.</summary>
public class CameraShotTests
{
    /// <summary>
    /// Boots a fresh save and returns the three objects the camera tests watch. They are read after
    /// the boot because they hang on the level's singletons: the shots sit beside the follower, the
    /// caption parts beside the UI manager.
    /// </summary>
    private static (CameraShots Shots, CameraFollow Follow, LevelCanvasParts Canvas) Open(int world)
    {
        RealScenes.Fresh(world, world);
        RealScenes.BootToLevel();
        var follow = Gameplay.Instance!.cameraFollow!;
        return (follow.GetComponent<CameraShots>()!, follow, UIManager.Instance!.GetComponent<LevelCanvasParts>()!);
    }

    /// <summary>
    /// Passes only while the straight-line distance, height included, is below the limit; the
    /// message gives the distance missed by.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual, float within, string what) =>
        Assert.True(Vector3.Distance(expected, actual) < within, $"{what}: {actual} is {Vector3.Distance(expected, actual):0.00} from {expected}");

    // a fresh save: the first tap shows how to play, and its button starts the game
    private static void StartFromTheTutorial()
    {
        var ui = UIManager.Instance!;
        RealScenes.InNextFrame(() => ui.tapButton!.Press());
        // The tutorial may take some frames to open, so its button is pressed only once it is up,
        // with one second as the limit.
        Assert.True(Frames.RunUntil(() => ui.tutObject!.ActiveSelf, 1));
        RealScenes.InNextFrame(() => ui.playButton!.Press());
    }

    [Fact]
    public void The_first_start_looks_at_the_warehouse_then_the_gym_each_with_its_caption_and_then_hands_the_camera_back()
    {
        var (shots, follow, canvas) = Open(1);
        var camera = follow.Transform;

        StartFromTheTutorial();
        Assert.Equal(CameraShots.Shot.Opening, shots.Playing);
        Assert.True(Gameplay.Instance!.inputObject!.ActiveSelf, "the player may move at once, as in every start without a cut scene");

        // Time runs from the press of the play button: the warehouse is checked at about 1.2 s,
        // the gym at 3.0 s and the end of the shot at 3.7 s.
        Frames.RunSeconds(1.2);
        Near(follow.levelComCamTrans!.Position, camera.Position, 0.05f, "the camera looks at the warehouse");
        Assert.True(canvas.caption!.ActiveSelf);
        Assert.Equal("WAREHOUSE", canvas.captionTitle!.Value);

        Frames.RunSeconds(1.8);
        Near(follow.upgradeCamTrans!.Position, camera.Position, 0.05f, "the camera looks at the gym");
        Assert.Equal("GYM", canvas.captionTitle.Value);
        // The shot borrows the follower's two view points but must leave both of its mode flags
        // off.
        Assert.False(follow.isLevelCompletionCam || follow.isUpgradeCamera, "the follower's own views are not used");

        Frames.RunSeconds(0.7);
        Assert.Equal(CameraShots.Shot.None, shots.Playing);
        Assert.False(canvas.caption.ActiveSelf);
        // The shot is over before the camera is back, so the follower gets two seconds to return,
        // and the limit is 0.5 instead of the 0.05 used for the still views.
        Frames.RunSeconds(2);
        Near(PlayerController.Instance!.GetPlayerTrans().Position + follow.offset, camera.Position, 0.5f, "the camera follows the player again");

        // the level opened again (as after a restart) starts without the look: it is shown once
        RealScenes.InNextFrame(Gameplay.Instance.LoadCurrentScene);
        // From here on the checks go through the singletons again, since the locals at the top
        // were taken from the level before this load.
        Frames.RunSeconds(0.5);
        RealScenes.InNextFrame(() => UIManager.Instance!.tapButton!.Press());
        Frames.RunSeconds(0.5);
        Assert.False(UIManager.Instance!.tutObject!.ActiveSelf);
        Assert.True(Gameplay.Instance.inputObject.ActiveSelf);
        Assert.Equal(CameraShots.Shot.None, Gameplay.Instance.cameraFollow!.GetComponent<CameraShots>()!.Playing);
    }

    [Theory]
    [InlineData("key")]
    [InlineData("click")]
    [InlineData("finger")]
    [InlineData("gamepad")]
    [InlineData("stick")]
    public void Any_press_ends_the_look_at_the_town(string press)
    {
        RealScenes.Fresh(1, 1);
        // The scripted input is attached before the boot, so the level runs on it from its first
        // frame.
        var input = ScriptedInput.Attach();
        RealScenes.BootToLevel();
        var shots = Gameplay.Instance!.cameraFollow!.GetComponent<CameraShots>()!;
        StartFromTheTutorial();
        // At 0.3 s the opening is still far from its own end at under 3.7 s, so only the press can
        // explain the shot being over a few frames later.
        Frames.RunSeconds(0.3);
        Assert.Equal(CameraShots.Shot.Opening, shots.Playing);

        // The first four arms press and let go one frame later; the last one, for the stick,
        // pushes it forward and leaves it held.
        _ = press switch
        {
            "key" => input.KeyDown(Key.X).NextFrame().KeyUp(Key.X),
            "click" => input.Press(new Vector2(20f, 900f)).NextFrame().Release(),
            "finger" => input.TouchDown(3, new Vector2(500f, 900f)).NextFrame().TouchUp(3),
            "gamepad" => input.PadDown(GamepadButton.X).NextFrame().PadUp(GamepadButton.X),
            _ => input.SetStick(new Vector2(0f, 1f)),
        };
        Frames.Run(3);
        Assert.Equal(CameraShots.Shot.None, shots.Playing);
    }

    [Fact]
    public void A_returning_start_of_world_1_keeps_the_follow_view_and_turns_input_on_at_the_end_of_its_first_frame()
    {
        RealScenes.Fresh(1, 3);
        // Has to be stored before the boot. It marks the tutorial as shown, which makes this a
        // returning start rather than a first one.
        PlayerPrefs.SetInt("tut_show", 1);
        RealScenes.BootToLevel();
        var follow = Gameplay.Instance!.cameraFollow!;
        var shots = follow.GetComponent<CameraShots>()!;
        var before = follow.Transform.Position;
        Assert.False(Gameplay.Instance.isCutScene);

        // the start screen's game-start event, raised during a frame's work as the tap's flow raises it
        RealScenes.InNextFrame(() => UIManager.Instance!.OnGameStartEvent.Invoke());

        // No other frame runs between the event and this check, so input that came on one frame
        // late would fail here.
        Assert.True(Gameplay.Instance.inputObject!.ActiveSelf, "input comes on at the end of the frame in which the start began");
        Assert.True(PlayerController.Instance!.isTakingInput);
        Assert.Equal(CameraShots.Shot.None, shots.Playing);
        // In the first-start test the camera stands at the gym about three seconds in, so an
        // opening begun by mistake would still be playing now.
        Frames.RunSeconds(3);
        Assert.Equal(CameraShots.Shot.None, shots.Playing);
        Assert.False(follow.isLevelCompletionCam || follow.isUpgradeCamera);
        Near(PlayerController.Instance.GetPlayerTrans().Position + follow.offset, follow.Transform.Position, 0.5f, "the camera follows the player");
        Near(before, follow.Transform.Position, 0.5f, "the camera stays at the follow view");
    }

    [Theory]
    [InlineData(2)]
    [InlineData(4)]
    public void Other_worlds_keep_their_own_start(int world)
    {
        var (shots, follow, _) = Open(world);
        // StartGame is called directly, so neither the tap nor the tutorial takes part.
        RealScenes.InNextFrame(Gameplay.Instance!.StartGame);
        Assert.Equal(CameraShots.Shot.None, shots.Playing);
        Frames.RunSeconds(1.5);
        Assert.Equal(CameraShots.Shot.None, shots.Playing);
        // World 2 uses the follower's own level-completion view at its start and world 4 does not,
        // so the flag is expected to be true for 2 and false for 4.
        Assert.Equal(world == 2, follow.isLevelCompletionCam);
    }

    [Fact]
    public void After_the_upgrade_the_gym_closes_the_character_is_seen_in_its_new_look_and_only_then_the_new_world_panel_comes()
    {
        RealScenes.Fresh(1, 1);
        // one workout short of the next world
        PlayerPrefs.SetInt("current_stregth", 95);
        // The three gym values add up to the strength stored above: 20 + 25 + 50 = 95.
        PlayerPrefs.SetInt("gym_attraction_value", 20);
        PlayerPrefs.SetInt("gym_speed_value", 25);
        PlayerPrefs.SetInt("gym_capacity_value", 50);
        RealScenes.BootToLevel();
        var ui = UIManager.Instance!;
        var shots = Gameplay.Instance!.cameraFollow!.GetComponent<CameraShots>()!;
        var canvas = ui.GetComponent<LevelCanvasParts>()!;
        var newLooks = 0;
        // Counted from before the start, so a notice raised too early or twice shows up in the
        // total.
        GameNotices.Current.NewLookShown += () => newLooks++;
        RealScenes.InNextFrame(Gameplay.Instance.StartGame);
        Frames.RunSeconds(2.5);
        Currency.Transaction(CurrencyType.CASH, 1000);
        var player = PlayerController.Instance!;
        // Being at the gym's tagged object is what opens the panel; the short run after it gives
        // the game frames to notice.
        player.playerObject!.Transform.Position = GameObject.FindWithTag("GYM")!.Transform.Position;
        Frames.RunSeconds(0.2);
        Assert.True(ui.gymPanel!.ActiveSelf);

        RealScenes.InNextFrame(() => ui.gymObjectiveList[0].button!.Press());
        Frames.RunSeconds(0.8);
        Assert.True(ui.playerUpgradePanel!.ActiveSelf, "the bar is full");
        // ActiveInHierarchy also counts a button hidden through its parent, which ActiveSelf would
        // miss.
        Assert.False(ui.gymCloseButton!.GameObject.ActiveInHierarchy, "the gym's close button does not stick out beside the card");

        RealScenes.InNextFrame(() => ui.upgradeNextButton!.Press());
        Assert.False(ui.gymPanel.ActiveSelf, "the gym closes with the upgrade");
        // Two looks at the same shot: at 0.6 s it has begun and the character has changed, and at
        // 1.2 s the camera has come close.
        Frames.RunSeconds(0.6);
        Assert.Equal(CameraShots.Shot.NewLook, shots.Playing);
        Assert.Equal(1, newLooks);
        Assert.True(player.playerUpgradeObjects[1].ActiveSelf, "the second look is on");
        Frames.RunSeconds(0.6);
        var body = player.GetPlayerTrans();
        var camera = Camera.Main!.Transform;
        Assert.True(Vector3.Distance(camera.Position, body.Position) < 4.5f, "the camera is close to the character");
        // The dot product of two unit vectors is the cosine of the angle between them, so above
        // 0.9 means the character is within about 26 degrees of the view's centre.
        Assert.True(Vector3.Dot(camera.Forward, Vector3.Normalize(body.Position - camera.Position)) > 0.9f, "and looks at it");
        Assert.Equal("NEW LOOK!", canvas.captionTitle!.Value);
        Assert.Equal("Level 2", canvas.captionLine!.Value);
        Assert.False(ui.newWorldPanel!.ActiveSelf, "the new look has its moment first");

        Assert.True(Frames.RunUntil(() => ui.newWorldPanel.ActiveSelf, 3.5));
        // The caption is allowed one more frame to go after the panel appears.
        Frames.Step();
        Assert.False(canvas.caption!.ActiveSelf, "the caption gives way to the panel");
        Assert.Equal(1, newLooks);
    }
}
