/*
 * Checks how the stored world number picks the level scene and how LevelManager and Gameplay move
 * between worlds. Each test writes a save with RealScenes.Fresh, boots from the splash to the
 * level, then calls the managers and compares PlayerPrefs, their fields and the active scene. The
 * world and the progress counter are stored under separate keys: the world opens nothing past
 * Level5, while the counter goes on growing. Scene loads complete in later frames, so frames must
 * run between a call and its checks.
 */
using Tugtown.Engine;
using VARN;

namespace Tugtown.Tests.Game.Levelflow;

public class LevelProgressionTests
{
    [Theory]
    [InlineData(null, "Level1", 1)]
    [InlineData(0, "Level1", 1)]
    [InlineData(2, "Level2", 2)]
    [InlineData(5, "Level5", 5)]
    [InlineData(7, "Level5", 5)]
    public void The_loader_opens_the_level_of_the_stored_world_capped_at_five(int? stored, string scene, int world)
    {
        var log = RealScenes.Fresh(stored);
        RealScenes.BootToLevel();

        Assert.Equal(scene, SceneManager.GetActiveScene().Name);
        Assert.Equal(world, LevelManager.Instance!.currentLevel);
        Assert.Equal(1, LevelManager.Instance.gameCurrentLevel);
        // The cap applies to what is opened, not to the save: a stored 7 opens Level5 and stays 7.
        // The log line below shows the uncapped number too, "7 Cur LEv".
        Assert.Equal(stored ?? 0, PlayerPrefs.GetInt(RealScenes.WorldKey, 0));
        Assert.Contains(log, e => e.Level == LogLevel.Error && e.Message == (stored is null or 0 ? 1 : stored) + " Cur LEv");
    }

    [Fact]
    public void The_long_lived_managers_exist_before_the_loader_waits_and_survive_every_level_load()
    {
        RealScenes.Fresh(2);
        SceneManager.LoadScene(0);
        // Two frames reach the loader scene but not yet the level, so the managers are seen while
        // the loader still waits.
        Frames.Run(2);
        Assert.Equal(GameScenes.Loader, SceneManager.GetActiveScene().Name);
        var levels = LevelManager.Instance;
        var data = DataManager.Instance;
        Assert.NotNull(levels);
        Assert.NotNull(data);

        Frames.RunSeconds(0.5);
        Assert.Equal("Level2", SceneManager.GetActiveScene().Name);
        Gameplay.Instance!.LoadAgain();
        Frames.Run(2);

        Assert.Same(levels, LevelManager.Instance);
        Assert.Same(data, DataManager.Instance);
        // Comparing Instance alone would miss a second LevelManager left behind by a reload, so
        // the live ones are counted as well.
        Assert.Single(World.Current.FindAll<LevelManager>());
    }

    [Fact]
    public void The_loader_loads_nothing_when_the_stored_worlds_scene_is_already_open()
    {
        RealScenes.Fresh(3);
        RealScenes.BootToLevel();
        Assert.Equal("Level3", SceneManager.GetActiveScene().Name);
        var gameplay = Gameplay.Instance;

        // Adds a loader by hand while Level3 is open. The same, still living Gameplay afterwards
        // proves that no reload took place, which the scene name could not show.
        new GameObject("second loader").AddComponent<LoadScene>();
        Frames.RunSeconds(0.3);

        Assert.False(SceneManager.IsLoadPending);
        Assert.Same(gameplay, Gameplay.Instance);
        Assert.True(gameplay!.IsAlive, "the open level must not have been reloaded");
    }

    [Theory]
    [InlineData(1, 2, "Level2")]
    [InlineData(2, 3, "Level3")]
    [InlineData(4, 5, "Level5")]
    [InlineData(5, 5, "Level5")]
    public void The_next_world_is_stored_and_opened_and_the_last_world_repeats_with_a_growing_counter(int world, int next, string scene)
    {
        var log = RealScenes.Fresh(world, 6);
        RealScenes.BootToLevel();
        var levels = LevelManager.Instance!;

        RealScenes.InNextFrame(() =>
        {
            // Must run before GotoNextLevel, which opens the world that this call has stored.
            levels.IncreaseGameLevel();
            Gameplay.Instance!.GotoNextLevel();
        });
        Frames.Run(2);

        Assert.Equal(next, PlayerPrefs.GetInt(RealScenes.WorldKey));
        Assert.Equal(7, PlayerPrefs.GetInt(RealScenes.ProgressKey));
        Assert.Equal(7, levels.gameCurrentLevel);
        Assert.Equal(scene, SceneManager.GetActiveScene().Name);
        // The numbers are added before the text is joined, so world 5 expects "6 CurrentLevel"
        // even though the stored world stays 5.
        Assert.Contains(log, e => e.Level == LogLevel.Error && e.Message == world + 1 + " CurrentLevel");
        Assert.Contains(log, e => e.Level == LogLevel.Warning && e.Message == "5 NUMBER ------------------");
    }

    [Theory]
    [InlineData(1, 13)]
    [InlineData(3, 39)]
    [InlineData(5, 65)]
    public void The_completion_score_is_thirteen_per_world(int world, int score)
    {
        RealScenes.Fresh(world);
        RealScenes.BootToLevel();

        Assert.Equal(score, LevelManager.Instance!.GetLevelCompletionScore());
    }

    [Fact]
    public void The_level_text_reads_the_stored_world_without_the_cap_and_a_reset_world_reads_one_again()
    {
        RealScenes.Fresh(7);
        RealScenes.BootToLevel();
        var levels = LevelManager.Instance!;

        // Asking for the text also sets currentLevel to the uncapped stored world. After boot with
        // a 7 stored the field holds 5, and after this call it holds 7, so the order of these
        // checks matters.
        Assert.Equal("Level 7", levels.GetCurrentLevelWithLevelText());
        Assert.Equal(7, levels.currentLevel);
        Assert.Equal(5, levels.GetCurrentLevel());
        // Counts on from the capped world: 5 + 1 = 6, not 8.
        Assert.Equal(6, levels.GetNextLevel());

        levels.ResetLevel();
        Assert.Equal(0, levels.currentLevel);
        Assert.False(PlayerPrefs.HasKey(RealScenes.WorldKey));
        // With the key gone the field is 0, yet the getter answers 1, so callers get a valid world
        // number.
        Assert.Equal(1, levels.GetCurrentLevel());
    }

    [Fact]
    public void Going_back_a_world_and_storing_after_game_over_write_the_world_number()
    {
        RealScenes.Fresh(3);
        RealScenes.BootToLevel();
        var levels = LevelManager.Instance!;

        levels.DecreaseGameLevel();
        Assert.Equal(2, PlayerPrefs.GetInt(RealScenes.WorldKey));
        // Set by hand to differ from the stored 2, which shows that the call below writes the
        // field and does not read the save.
        levels.currentLevel = 4;
        levels.SetGameLevelAfterGameOver();
        Assert.Equal(4, PlayerPrefs.GetInt(RealScenes.WorldKey));
    }

    [Fact]
    public void The_same_world_loads_again_and_the_open_scene_reloads_by_name()
    {
        var log = RealScenes.Fresh(4);
        RealScenes.BootToLevel();
        var first = Gameplay.Instance;

        RealScenes.InNextFrame(() => Gameplay.Instance!.LoadAgain());
        Frames.Run(2);
        Assert.Equal("Level4", SceneManager.GetActiveScene().Name);
        Assert.True(RealScenes.Logged(log, "4 Scene"));
        // The scene name is the same before and after, so the death of the old Gameplay is the
        // proof of a reload.
        Assert.False(first!.IsAlive);

        var second = Gameplay.Instance;
        RealScenes.InNextFrame(() => Gameplay.Instance!.LoadCurrentScene());
        Frames.Run(2);
        Assert.Equal("Level4", SceneManager.GetActiveScene().Name);
        Assert.False(second!.IsAlive);
        Assert.True(Gameplay.Instance!.IsAlive);
        Assert.Equal(7, Gameplay.Instance.GameMaxUpgradeLevel() + 2);
    }
}
