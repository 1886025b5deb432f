/*
 * Drives the strength bar, the upgrade call and the houses of each world through booted scenes,
 * not through isolated objects. StartedWorld prepares a world, optionally stores a strength, boots
 * to the level and starts play; tests about the moment before the start load the scene themselves.
 * Strength lives both in PlayerPrefs and in the manager's fields, so tests seed the stored value
 * before the boot and then check the two separately. An upgrade is recognised by a warning in the
 * captured log.
 */
using Tugtown.Engine;
using VARN;

namespace Tugtown.Tests.Game.Levelflow;

public class StrengthTests
{
    private const string StrengthKey = "current_stregth";
    private const string UpgradeLine = "Character Upgrading Here!";

    /// <summary>
    /// A null storedStrength leaves the key unwritten, which differs from storing 0. The value goes
    /// in before the boot because the manager already holds it on the level's first frame.
    /// </summary>
    private static (StrengthManager Strength, List<LogEntry> Log) StartedWorld(int world, int? storedStrength = null)
    {
        var log = RealScenes.Fresh(world, 7);
        if (storedStrength is { } s)
        {
            PlayerPrefs.SetInt(StrengthKey, s);
        }
        RealScenes.BootToLevel();
        RealScenes.InNextFrame(Gameplay.Instance!.StartGame);
        // worlds 2 and 3 play their cut scene first
        Frames.RunSeconds(3.5);
        return (StrengthManager.Instance!, log);
    }

    /// <summary>
    /// Counts warnings whose whole text equals UpgradeLine, so a change of wording in the game
    /// makes the count 0.
    /// </summary>
    private static int UpgradeCalls(List<LogEntry> log) => log.Count(e => e.Level == LogLevel.Warning && e.Message == UpgradeLine);

    [Fact]
    public void Strength_fills_the_bar_is_stored_and_calls_the_upgrade_once_it_reaches_the_unlock_value()
    {
        var (strength, log) = StartedWorld(1);
        Assert.Equal(100, strength.maxStrenght);
        var bar = strength.strenghtBAR!;

        strength.UpdateCurrentStrength(30);
        Assert.Equal(0.3f, bar.VisibleValue, 5);
        Assert.Equal(0.3f, bar.barImage!.FillAmount, 5);
        Assert.Equal("30 / 100", strength.strengthFigure!.Value);
        Assert.Equal(30, PlayerPrefs.GetInt(StrengthKey));
        Assert.Equal(0, UpgradeCalls(log));
        Assert.True(RealScenes.Logged(log, "FFFFFF 100"));
        Assert.True(RealScenes.Logged(log, "1 ----- Level"));

        // 30 + 70 is exactly 100, so this pins the threshold as inclusive.
        strength.UpdateCurrentStrength(70);
        Assert.Equal(1, UpgradeCalls(log));
        Assert.True(UIManager.Instance!.playerUpgradePanel!.ActiveSelf);
        // the card names the level reached: one up from the level counter of 7
        Assert.Equal("LEVEL 8", UIManager.Instance.charLevelText!.Value);
    }

    [Theory]
    [InlineData(1, 40, "40 / 100")]
    [InlineData(3, 60, "60 / 240")]
    [InlineData(2, 0, "0 / 160")]
    public void A_restart_shows_the_stored_strength_on_the_bar_with_its_figure_from_the_levels_first_frame(int world, int stored, string figure)
    {
        RealScenes.Fresh(world, world);
        PlayerPrefs.SetInt(StrengthKey, stored);
        // Loads the first scene directly and stops as soon as the level is active. StartedWorld
        // would also call StartGame, and maxStrenght would no longer be 0 at the end.
        SceneManager.LoadScene(0);
        Assert.True(Frames.RunUntil(() => SceneManager.GetActiveScene().Name == "Level" + world, 2));

        var strength = StrengthManager.Instance!;
        Assert.Equal(stored, strength.currentStrength);
        // BarFullAt gives the divisor here, since maxStrenght is still 0: for world 3, 60 / 240
        // gives 0.25. The cast keeps the fraction.
        Assert.Equal(stored / (float)strength.BarFullAt, strength.strenghtBAR!.VisibleValue, 4);
        Assert.Equal(figure, strength.strengthFigure!.Value);
        Assert.True(strength.strengthFigure.GameObject.ActiveInHierarchy);
        // the world's record and the unlock check wait for the level start, as before
        Assert.Equal(0, strength.maxStrenght);
    }

    [Fact]
    public void A_gain_past_the_unlock_value_is_kept_whole_and_every_further_gain_calls_the_upgrade_again()
    {
        var (strength, log) = StartedWorld(1, storedStrength: 90);
        Assert.Equal(90, strength.currentStrength);

        // 90 + 30 gives 120 of 100: the bar's value goes to 1.2 without a clamp, and the surplus
        // is stored too.
        strength.UpdateCurrentStrength(30);
        Assert.Equal(1.2f, strength.strenghtBAR!.VisibleValue, 5);
        Assert.Equal(120, PlayerPrefs.GetInt(StrengthKey));
        Assert.Equal(1, UpgradeCalls(log));

        // The total is now 125. The upgrade call is not latched, so a gain above the threshold
        // logs a second warning.
        strength.UpdateCurrentStrength(5);
        Assert.Equal(2, UpgradeCalls(log));
    }

    [Fact]
    public void A_world_without_an_unlock_value_shows_an_empty_bar_and_still_calls_the_upgrade()
    {
        var (strength, log) = StartedWorld(2);
        // Clears the world's record after the start, so the update works with an unlock value of
        // 0. The bar must then read 0 and not the result of 10 / 0, while 10 still counts as
        // having reached 0.
        strength.playerStatsStuct = default;

        strength.UpdateCurrentStrength(10);

        Assert.Equal(0, strength.maxStrenght);
        Assert.Equal(0f, strength.strenghtBAR!.VisibleValue);
        Assert.Equal(0f, strength.strenghtBAR.barImage!.FillAmount);
        Assert.Equal(1, UpgradeCalls(log));
        // LoadBar fills the bar without a gain, so it has to cope with the zero unlock value as
        // well.
        strength.LoadBar();
        Assert.Equal(0f, strength.strenghtBAR.VisibleValue);
    }

    [Fact]
    public void A_restart_in_the_middle_of_a_world_shows_the_stored_strength_when_the_bar_is_loaded()
    {
        var (strength, _) = StartedWorld(3, storedStrength: 60);
        Assert.Equal(60, strength.currentStrength);
        Assert.Equal(240, strength.maxStrenght);

        // No gain is made here: 60 / 240 = 0.25 comes from the stored value alone.
        strength.LoadBar();

        Assert.Equal(0.25f, strength.strenghtBAR!.VisibleValue, 5);
    }

    /// <summary>
    /// One below, exactly at and well above the unlock value of 100. The upgrade must come from the
    /// level start itself, as no strength is added.
    /// </summary>
    [Theory]
    [InlineData(99, 0)]
    [InlineData(100, 1)]
    [InlineData(130, 1)]
    public void A_restart_with_the_stored_strength_at_the_unlock_value_goes_on_to_the_upgrade(int stored, int upgrades)
    {
        // every station is full by then, so no purchase is left to call the upgrade
        var (strength, log) = StartedWorld(1, storedStrength: stored);

        Assert.Equal(stored, strength.currentStrength);
        Assert.Equal(upgrades, UpgradeCalls(log));
        Assert.Equal(upgrades == 1, UIManager.Instance!.playerUpgradePanel!.ActiveSelf);
        // the bar shows the stored strength from the level's first frame, full or not
        Assert.Equal(stored / 100f, strength.strenghtBAR!.VisibleValue, 4);
    }

    [Fact]
    public void The_strength_reset_forgets_the_stored_value_but_keeps_the_fields_until_the_next_scene()
    {
        var (strength, _) = StartedWorld(1);
        strength.UpdateCurrentStrength(40);

        // Removes the PlayerPrefs key and leaves currentStrength at 40, so the old number stays
        // visible until a scene load reads the missing key as 0.
        strength.ResetStreght();

        Assert.False(PlayerPrefs.HasKey(StrengthKey));
        Assert.Equal(40, strength.currentStrength);
        RealScenes.InNextFrame(Gameplay.Instance!.LoadAgain);
        Frames.Run(2);
        RealScenes.InNextFrame(Gameplay.Instance.StartGame);
        Frames.Run(3);
        // Fetched again through Instance, because strength was taken before the reload.
        Assert.Equal(0, StrengthManager.Instance!.currentStrength);
    }

    [Fact]
    public void The_level_labels_show_the_progress_number_and_the_next_one()
    {
        // World 5 runs with a level counter of 7, so the labels prove that they follow the counter
        // and not the world.
        var (strength, _) = StartedWorld(5);

        Assert.Equal("Lvl 7", strength.curLev!.Value);
        Assert.Equal("Lvl 8", strength.nextLev!.Value);
    }

    [Fact]
    public void The_coin_burst_plays_on_the_house_manager()
    {
        StartedWorld(1);
        var houses = PlayerHouseManager.Instance!;

        houses.PlayCoinBurst();

        Assert.True(houses.coinBurst!.IsPlaying);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    public void Each_world_shows_its_own_houses_and_hides_the_others(int world)
    {
        RealScenes.Fresh(world);
        RealScenes.BootToLevel();
        var houses = PlayerHouseManager.Instance!.houseList;

        // These two checks keep the loop below meaningful: the list must hold a house of this
        // world and one of another.
        Assert.Contains(houses, h => h.currentLevel == world);
        Assert.Contains(houses, h => h.currentLevel != world);
        foreach (var h in houses)
        {
            Assert.True(h.houseObject.ActiveSelf == (h.currentLevel == world), $"{h.name} of world {h.currentLevel} in world {world}");
        }

        // Picks a different world within 1 to 5: 1 gives 2, and 5 wraps round to 1. The second
        // activation must also hide the houses shown by the first.
        var other = world % 5 + 1;
        PlayerHouseManager.Instance.ActivateHouseOnLevel(other);
        foreach (var h in houses)
        {
            Assert.Equal(h.currentLevel == other, h.houseObject.ActiveSelf);
        }
    }
}
