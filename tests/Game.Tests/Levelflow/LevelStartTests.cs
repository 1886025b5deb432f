/*
 * Checks what a level does before, at and after its start, in the game's real scenes. Most tests
 * store a world, boot through the splash, then start play inside a frame by InNextFrame, either
 * through the start event or by calling Gameplay.StartGame. Assertions are then placed just before
 * and just after the moments when input, the cut scene's parts or the camera should change. State
 * is read from the scene's singletons, which exist only after the boot.
 */
using System.Numerics;
using Tugtown.Engine;
using VARN;

namespace Tugtown.Tests.Game.Levelflow;

public class LevelStartTests
{
    /// <summary>
    /// Looked up at each use, because the Gameplay instance belongs to the level that is open at
    /// that moment.
    /// </summary>
    private static GameObject InputLayer => Gameplay.Instance!.inputObject!;

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    public void Before_the_start_screen_is_tapped_the_world_is_prepared_but_nothing_is_started(int world)
    {
        var log = RealScenes.Fresh(world, 4);
        RealScenes.BootToLevel();
        // A long idle wait, so a start that runs on a timer instead of a tap would be caught.
        Frames.RunSeconds(5);

        var data = DataManager.Instance!;
        // Reference equality: the manager must hold the very list of the stored world, not one
        // with similar contents.
        Assert.Same(data.npcDataList.GetNPCSturctListBasedOnLevel(world), data.npcDataSetList);
        Assert.Same(data.lootDataList.GetLootSturctListBasedOnLevel(world), data.lootDataSetList);
        foreach (var house in PlayerHouseManager.Instance!.houseList)
        {
            Assert.Equal(house.currentLevel == world, house.houseObject.ActiveSelf);
        }
        Assert.DoesNotContain(log, e => e.Message.StartsWith("LEvel StartTED", StringComparison.Ordinal));
        Assert.False(InputLayer.ActiveSelf);
        Assert.False(PlayerController.Instance!.isTakingInput);
        // A maximum of 0 and a spawn point without a name show that the world's records have not
        // been handed out yet; the start does that.
        Assert.Equal(0, StrengthManager.Instance!.maxStrenght);
        Assert.Null(SpawnManager.Instance!.spawnerList[0].npcStruct.name);
    }

    /// <summary>
    /// The delay is the expected time until input comes on: 2 seconds for world 1 with a cut scene,
    /// 3 for worlds 2 and 3, where the warehouse view is also shown, and none without a cut scene.
    /// </summary>
    [Theory]
    [InlineData(1, false, 0.0, false)]
    [InlineData(1, true, 2.0, false)]
    [InlineData(2, true, 3.0, true)]
    [InlineData(3, true, 3.0, true)]
    [InlineData(4, false, 0.0, false)]
    public void The_start_switches_input_on_after_the_cut_scene_and_its_two_seconds(int world, bool cutScene, double delay, bool completionView)
    {
        var log = RealScenes.Fresh(world, 9);
        RealScenes.BootToLevel();
        var gameplay = Gameplay.Instance!;
        // Set after the boot but before the start, which is when the flag is read, so world 1 can
        // be run both ways.
        gameplay.isCutScene = cutScene;
        var common = gameplay.GetComponent<level2>()!.commonPart!;

        RealScenes.InNextFrame(() => UIManager.Instance!.OnGameStartEvent.Invoke());

        Assert.True(RealScenes.Logged(log, "LEvel StartTED 9"));
        Assert.Equal(completionView, gameplay.cameraFollow!.isLevelCompletionCam);
        // no other shot takes the camera either: world 1's start with a cut scene only waits
        Assert.Equal(CameraShots.Shot.None, gameplay.cameraFollow.GetComponent<CameraShots>()!.Playing);
        if (delay == 0.0)
        {
            Assert.True(InputLayer.ActiveSelf, "without a cut scene input comes on at the end of the starting frame");
        }
        else
        {
            // Checks 0.05 seconds before the delay and 0.05 after it, so input that comes on early
            // fails as surely as input that comes late.
            Frames.RunSeconds(delay - 0.05);
            Assert.False(InputLayer.ActiveSelf);
            Assert.Equal(completionView, common.Enabled);
            Frames.RunSeconds(0.1);
            Assert.True(InputLayer.ActiveSelf);
        }
        // The player's own flag is checked apart from the input layer, as the two are separate
        // switches.
        Assert.True(PlayerController.Instance!.isTakingInput);
    }

    [Fact]
    public void The_cut_scene_enables_its_common_part_one_second_in()
    {
        RealScenes.Fresh(3);
        RealScenes.BootToLevel();
        var cut = Gameplay.Instance!.GetComponent<level2>()!;

        RealScenes.InNextFrame(Gameplay.Instance.StartGame);
        // Brackets the one second mark: still off at 0.95, on at 1.05.
        Frames.RunSeconds(0.95);
        Assert.False(cut.commonPart!.Enabled);
        Frames.RunSeconds(0.1);
        Assert.True(cut.commonPart.Enabled);
        // The level part does not come on with the common part; it waits for the separate
        // PlayBlockPart call.
        Assert.False(cut.levelPart!.GameObject.ActiveSelf);
        cut.PlayBlockPart();
        Assert.True(cut.levelPart.GameObject.ActiveSelf);
    }

    [Theory]
    [InlineData(2)]
    [InlineData(3)]
    public void The_cut_scene_hands_the_camera_back_to_the_player_when_its_clip_ends(int world)
    {
        RealScenes.Fresh(world);
        RealScenes.BootToLevel();
        var follow = Gameplay.Instance!.cameraFollow!;
        var arrow = Gameplay.Instance.GetComponent<level2>()!.commonPart!;
        var camera = follow.Transform;
        // The warehouse view's position is a value copied here, so later movement in the scene
        // cannot shift the target being compared.
        var view = follow.levelComCamTrans!.Position;

        RealScenes.InNextFrame(Gameplay.Instance.StartGame);
        // At 2.5 seconds the cut scene still holds the camera; one more second takes it past the
        // end at about 3.
        Frames.RunSeconds(2.5);
        Assert.True(follow.isLevelCompletionCam);
        Assert.True(Vector3.Distance(camera.Position, view) < 1f, "the camera looks at the warehouse during the cut scene");
        Assert.True(arrow.GameObject.ActiveSelf);

        Frames.RunSeconds(1);
        Assert.False(follow.isLevelCompletionCam);
        Assert.False(arrow.GameObject.ActiveSelf);
        // The flag is cleared before the camera is back, so it gets two seconds to travel to the
        // player's offset.
        Frames.RunSeconds(2);
        var player = PlayerController.Instance!.playerObject!.Transform.Position;
        Assert.True(Vector3.Distance(camera.Position, player + follow.offset) < 0.5f, "the camera follows the player again");
    }

    [Theory]
    [InlineData(1)]
    [InlineData(4)]
    [InlineData(5)]
    public void The_started_level_hands_out_the_worlds_records_and_fills_the_spawn_points(int world)
    {
        RealScenes.Fresh(world, 12);
        RealScenes.BootToLevel();
        var stats = DataManager.Instance!.playerStats.GetCurrentDataSet(world);

        RealScenes.InNextFrame(Gameplay.Instance!.StartGame);
        Frames.RunSeconds(0.1);

        Assert.Equal(stats, PlayerController.Instance!.playerCurrentDataSet);
        // The player and the strength bar must get the same record, or the bar's maximum would not
        // fit the world being played.
        Assert.Equal(stats, StrengthManager.Instance!.playerStatsStuct);
        Assert.Equal(stats.unlockedValue, StrengthManager.Instance.maxStrenght);
        var looks = PlayerController.Instance.playerUpgradeObjects;
        for (var i = 0; i < looks.Count; i++)
        {
            // Looks are listed from index 0 and worlds count from 1, so world 4 shows the look at
            // index 3 and no other.
            Assert.Equal(i == world - 1, looks[i].ActiveSelf);
        }
        Assert.True(UIManager.Instance!.playerProfile!.ActiveSelf);
        Assert.Equal("Lvl 12", UIManager.Instance.curPlayerLevel!.Value);
        foreach (var point in SpawnManager.Instance!.spawnerList)
        {
            // A point's record must be of its own kind and pay something; an empty record would
            // give a reward of 0.
            Assert.Equal(point.itemType, point.npcStruct.npcItemType);
            Assert.True(point.npcStruct.rewardValue > 0, $"{point.itemType} has no record in world {world}");
        }
    }

    [Fact]
    public void A_scene_that_starts_without_a_start_screen_starts_on_its_first_frame()
    {
        var log = RealScenes.Fresh(4, 4);
        // Hooked up before the boot, because the flag has to be set once the level's Gameplay
        // exists but before its first frame decides whether to wait for a tap.
        SceneManager.SceneLoaded += scene =>
        {
            if (scene.Name == "Level4")
            {
                Gameplay.Instance!.isNotFirstUIScene = true;
            }
        };
        RealScenes.BootToLevel();

        Assert.True(RealScenes.Logged(log, "LEvel StartTED 4"));
        Assert.True(InputLayer.ActiveSelf);
    }

    [Fact]
    public void The_input_switches_follow_the_gym()
    {
        RealScenes.Fresh(4);
        RealScenes.BootToLevel();
        RealScenes.InNextFrame(Gameplay.Instance!.StartGame);
        var player = PlayerController.Instance!;

        // Turning input off clears only the player's flag and leaves the input layer active.
        Gameplay.Instance.DeactivateInput();
        Assert.False(player.isTakingInput);
        Assert.True(InputLayer.ActiveSelf);
        // Switched off by hand so that ActivateInput is seen to restore the layer as well as the
        // flag.
        InputLayer.SetActive(false);
        Gameplay.Instance.ActivateInput();
        Assert.True(player.isTakingInput);
        Assert.True(InputLayer.ActiveSelf);
    }

    [Fact]
    public void The_park_loader_of_a_later_level_removes_itself_in_its_first_frame_and_the_park_stays_hidden()
    {
        RealScenes.Fresh(1);
        RealScenes.BootToLevel();
        var first = EnvLoader.Instance!;
        Assert.True(first.IsAlive);
        Assert.True(first.GameObject.IsKeptAlive);
        Assert.NotNull(first.parkEnv);
        Assert.False(first.parkEnv.ActiveSelf);
        // The park is shown before the level changes; otherwise finding it hidden afterwards would
        // prove nothing.
        first.ActivateEnv();
        Assert.True(first.parkEnv.ActiveSelf);

        // Both calls run inside one frame, the raised world first, and the change must end in
        // Level2.
        RealScenes.InNextFrame(() =>
        {
            LevelManager.Instance!.IncreaseGameLevel();
            Gameplay.Instance!.GotoNextLevel();
        });
        // Gives the new level's own loader the frame in which it finds the kept one and removes
        // itself.
        Frames.Step();

        Assert.Equal("Level2", SceneManager.GetActiveScene().Name);
        Assert.Same(first, EnvLoader.Instance);
        // Inactive objects are counted too, so a second loader that was only switched off would
        // still fail.
        Assert.Single(World.Current.FindAll<EnvLoader>(includeInactive: true));
        Assert.False(first.parkEnv.ActiveSelf);
    }
}
