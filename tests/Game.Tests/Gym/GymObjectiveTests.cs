/*
 * Follows a gym station from its stored progress through a purchase to what the purchase changes:
 * cash, saved values, strength, the player's figures, nearby people and analytics. Tests build a
 * GymFixture, add a station under one shared preference key, open the panel with a made-up
 * objective and press the station's button. Progress and strength are saved at the press, while
 * the strength in memory follows about 0.7 seconds later, so the frame waits between assertions
 * matter. Stored progress has to be set before the station is added and opened.
 */
using System.Numerics;
using Tugtown.Engine;
using Tugtown.Services;
using VARN;

namespace Tugtown.Game.Tests.Gym;

public class GymObjectiveTests
{
    private const string Key = "gym_station_test";

    public GymObjectiveTests() => World.Begin();

    /// <summary>
    /// Reads the event ids out of the journal in the order they were sent, leaving out calls of
    /// other kinds.
    /// </summary>
    private static List<string> DesignEvents()
        => EventJournal.Entries.Where(e => e.Call == "NewDesignEvent").Select(e => e.Get("eventId")).ToList();

    [Fact]
    public void Three_purchases_of_a_ten_point_station_credit_four_four_and_the_remaining_two()
    {
        var gym = new GymFixture();
        var station = gym.AddStation(PlayerUpgrade.CAPACITY, Key);
        Currency.Transaction(CurrencyType.CASH, 1000);
        gym.Open(GymFixture.Objective(total: 10, strength: 4, cost: 50));
        Assert.Equal("Lift to pull harder", station.description!.Value);
        Assert.Equal("50", station.coinText!.Value);
        Assert.True(station.button!.Interactable);
        var log = Log.StartCapture();

        // The strength credited is cut to the room left, but the stored progress is not: the third
        // purchase finds 10 - 8 = 2 points open and credits 2, yet stores 8 + 4 = 12, and the bar
        // shows 12 / 10 = 1.2.
        int[] credited = [4, 4, 2];
        int[] stored = [4, 8, 12];
        float[] bar = [0.4f, 0.8f, 1.2f];
        for (var i = 0; i < 3; i++)
        {
            // Taken before the press, since the later checks compare against the strength this
            // purchase started from.
            var strength = gym.Strength.currentStrength;
            station.button.Press();

            Assert.Equal(bar[i], station.barUI!.VisibleValue, 4);
            Assert.Equal(stored[i], station.updatedValue);
            Assert.Equal(stored[i], PlayerPrefs.GetInt(Key));
            Assert.True(strength + credited[i] == PlayerPrefs.GetInt("current_stregth"),
                "the strength a purchase earns is stored with the station's progress, before the bar credits it");
            Assert.Equal(1000 - 50 * (i + 1), Currency.Balance(CurrencyType.CASH));
            Assert.True(station.energyPanel!.ActiveSelf);
            // The panel names the full workout of 4 even on the third purchase, where only 2 are
            // credited.
            Assert.Equal("4", station.energyValue!.Value);
            Assert.Same(station.itemIcon!.Sprite, station.flyImage!.Sprite);
            Assert.False(station.button.Interactable, "every gym button is off while a purchase plays");
            Assert.False(gym.Close.Interactable);
            Assert.True(gym.Player.isgymAnim && gym.Player.capacityParticle!.ActiveSelf);

            // The credit lands between the two waits: at 0.65 seconds the strength in memory is
            // unchanged, at 0.75 it has risen and the close button is back.
            Frames.RunSeconds(0.65);
            Assert.Equal(strength, gym.Strength.currentStrength);
            Frames.RunSeconds(0.1);
            Assert.Equal(strength + credited[i], gym.Strength.currentStrength);
            Assert.True(gym.Close.Interactable);
            Assert.False(gym.Player.isgymAnim || gym.Player.capacityParticle.ActiveSelf);
        }

        Assert.False(station.button.Interactable, "a full station stays off");
        Assert.True(station.isExtraValue);
        // The part of the last workout past the total: 12 - 10 = 2.
        Assert.Equal(2, station.extraValue);
        Assert.Equal(10, PlayerPrefs.GetInt("current_stregth"));
        Assert.Equal(3, log.Count(e => e.Level == LogLevel.Warning && e.Message == "FINISHED CALLING"));
        Log.StopCapture();
    }

    /// <summary>
    /// Covers progress exactly at the total and progress past it, as a last purchase's overshoot
    /// can leave it; 12 is kept as read and the bar shows 1.2.
    /// </summary>
    [Theory]
    [InlineData(10)]
    [InlineData(12)]
    public void A_station_whose_stored_progress_reaches_its_total_starts_full_and_off(int stored)
    {
        var gym = new GymFixture();
        PlayerPrefs.SetInt(Key, stored);
        var station = gym.AddStation(PlayerUpgrade.ATTRACTION, Key);
        Currency.Transaction(CurrencyType.CASH, 1000);

        gym.Open(GymFixture.Objective(total: 10, strength: 4, cost: 50));

        Assert.Equal(stored, station.updatedValue);
        Assert.False(station.button!.Interactable);
        Assert.Equal(stored / 10f, station.barUI!.VisibleValue, 4);
        // Pressing a button that is off must do nothing, which the untouched cash proves.
        station.button.Press();
        Assert.Equal(1000, Currency.Balance(CurrencyType.CASH));
    }

    [Fact]
    public void A_station_the_cash_cannot_pay_for_stays_off_until_the_panel_looks_again()
    {
        var gym = new GymFixture();
        var station = gym.AddStation(PlayerUpgrade.ATTRACTION, Key);
        // One short of the price of 50, so the single coin added below makes the station
        // affordable.
        Currency.Transaction(CurrencyType.CASH, 49);
        gym.Open(GymFixture.Objective(total: 10, strength: 4, cost: 50));
        Assert.False(station.button!.Interactable);

        Currency.Transaction(CurrencyType.CASH, 1);
        // Running frames alone does not bring the button on: affordability is looked at when the
        // list is activated, not as the cash changes.
        Frames.Run(5);
        Assert.False(station.button.Interactable);

        gym.Ui.ActivateGymObjectList();
        Assert.True(station.button.Interactable);
    }

    [Fact]
    public void Buying_speed_past_seven_leaves_the_speed_figures_at_their_caps()
    {
        var gym = new GymFixture();
        var station = gym.AddStation(PlayerUpgrade.MOVEMENT_SPEED, Key);
        // Both figures start just under their caps of 7 and 50, so three purchases are enough to
        // run into them.
        gym.Player.movementSpeed = 6.95f;
        gym.Player.playerMovement = 49.5f;
        gym.Open(GymFixture.Objective(total: 100, strength: 1, cost: 0));

        for (var i = 0; i < 3; i++)
        {
            station.button!.Press();
            // Long enough for the purchase to play out and the button to come back; an earlier
            // press would be ignored.
            Frames.RunSeconds(0.75);
        }

        Assert.Equal(7f, gym.Player.movementSpeed);
        Assert.Equal(50f, gym.Player.playerMovement);
    }

    [Fact]
    public void An_attraction_upgrade_reaches_only_the_people_alive_at_the_time()
    {
        var gym = new GymFixture();
        var level = gym.Level;
        level.AddNpcKind(NPCItemType.SHEIKH);
        level.AddPoint(NPCItemType.SHEIKH, Vector3.Zero);
        level.AddPoint(NPCItemType.SHEIKH, Vector3.UnitX * 5f);
        var later = level.AddPoint(NPCItemType.SHEIKH, Vector3.UnitX * 10f);
        level.Spawner.spawnNumber = 2;
        // Marking the third point as taken keeps the first spawn to the other two; freeing it
        // afterwards leaves a place for the person who arrives after the upgrade.
        later.isOccupied = true;
        level.Generate();
        later.isOccupied = false;
        var station = gym.AddStation(PlayerUpgrade.ATTRACTION, Key);
        gym.Open(GymFixture.Objective(total: 10, strength: 1, cost: 0));

        station.button!.Press();
        level.Spawner.InstantiateItem();
        Frames.Run(3);

        var people = level.Spawner.vehicles;
        Assert.Equal(3, people.Count);
        // The upgrade takes 0.03 off the time of those already there, 2 - 0.03 = 1.97, while the
        // latecomer keeps the full 2.
        Assert.Equal(2f - 0.03f, people[0].attractionTime, 5);
        Assert.Equal(2f - 0.03f, people[1].attractionTime, 5);
        Assert.Equal(2f, people[2].attractionTime);
    }

    [Theory]
    [InlineData(PlayerUpgrade.ATTRACTION, 3, "CLICK:PLAYER_UPGRADE:ATTRACTION_LEVEL_3", "AttractionFx")]
    [InlineData(PlayerUpgrade.MOVEMENT_SPEED, 12, "CLICK:PLAYER_UPGRADE:SPEED_LEVEL_12", "SpeedFx")]
    [InlineData(PlayerUpgrade.CAPACITY, 1, "CLICK:PLAYER_UPGRADE:CAPACITY_LEVEL_1", "CapacityFx")]
    [InlineData(PlayerUpgrade.NONE, 3, null, null)]
    public void A_purchase_sends_its_design_event_with_the_level_number_and_shows_its_effect(PlayerUpgrade menu, int level, string? expected, string? effect)
    {
        var gym = new GymFixture(level);
        var station = gym.AddStation(menu, Key);
        gym.Open(GymFixture.Objective(total: 10, strength: 1, cost: 0));

        station.button!.Press();

        // An upgrade of no kind sends no event at all, so the expected list is empty rather than
        // holding a blank id.
        Assert.Equal(expected is null ? [] : [expected], DesignEvents());
        Assert.True(gym.Player.isgymAnim);
        GameObject[] effects = [gym.Player.attractionParticle!, gym.Player.speedParticle!, gym.Player.capacityParticle!];
        // Comparing the names of the active effects also catches a second effect left on beside
        // the right one.
        Assert.Equal(effect is null ? [] : [effect], effects.Where(e => e.ActiveSelf).Select(e => e.Name));
    }

    [Fact]
    public void Unlocking_a_new_world_wipes_the_stored_progress_but_not_the_station_in_memory()
    {
        var gym = new GymFixture();
        PlayerPrefs.SetInt(Key, 8);
        var station = gym.AddStation(PlayerUpgrade.CAPACITY, Key);
        gym.Open(GymFixture.Objective(total: 10, strength: 4, cost: 0));

        // Only the saved key goes; this station keeps the 8 it read earlier, and a new station
        // under the same key starts from 0.
        station.ResetGymObjectiveValue();

        Assert.False(PlayerPrefs.HasKey(Key));
        Assert.Equal(8, station.updatedValue);
        var next = gym.AddStation(PlayerUpgrade.CAPACITY, Key);
        next.GameObject.SetActive(true);
        Assert.Equal(0, next.updatedValue);
    }
}
