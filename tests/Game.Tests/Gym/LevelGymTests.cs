/*
 * Plays the gym in the game's real first world instead of a fixture, so scene wiring, shipped
 * objectives and saved values are tested together. A test writes the save, boots to the level,
 * starts play, waits out the opening view, hands out cash and moves the player onto the gym
 * volume. Only then are the stations on the panel read or pressed. Another 0.8 seconds lets the
 * workout finish before its results are checked.
 */
using Tugtown.Engine;
using Tugtown.Services;
using Tugtown.Tests.Game.Levelflow;
using VARN;

namespace Tugtown.Game.Tests.Gym;

/// <summary>The gym of a real level: its volume, its panel and its three stations.</summary>
public class LevelGymTests
{
    public LevelGymTests() => World.Begin();

    [Fact]
    public void Walking_into_the_gym_of_the_first_world_and_buying_a_workout_credits_its_strength()
    {
        // World 1 with progress 4; that 4 is the level number expected at the end of the design
        // event.
        RealScenes.Fresh(1, 4);
        RealScenes.BootToLevel();
        RealScenes.InNextFrame(() => UIManager.Instance!.OnGameStartEvent.Invoke());
        // past world 1's view of the warehouse and the gym
        Frames.RunSeconds(2.5);
        Currency.Transaction(CurrencyType.CASH, 100000);
        var player = PlayerController.Instance!;
        var gym = GameObject.FindWithTag("GYM")!;

        // Placing the player inside the volume stands in for the walk; the frames that follow let
        // the trigger notice it.
        player.playerObject!.Transform.Position = gym.Transform.Position;
        Frames.RunSeconds(0.2);

        Assert.True(player.isInGym, "the player sits in the gym");
        var ui = UIManager.Instance!;
        Assert.True(ui.gymPanel!.ActiveInHierarchy);
        Frames.Step();
        var station = ui.gymObjectiveList.First(s => s.gymMenu == PlayerUpgrade.ATTRACTION);
        Assert.True(station.button!.Interactable);
        var objective = station.objective;
        var strength = StrengthManager.Instance!.currentStrength;
        var people = SpawnManager.Instance!.vehicles.ToList();
        Assert.NotEmpty(people);
        // The list is built now on purpose: a lazy query would read the times after the purchase
        // and compare them with themselves.
        var attraction = people.Select(v => v.attractionTime).ToList();

        station.button.Press();
        Frames.RunSeconds(0.8);

        // The station starts empty, so the room left is its whole total and the credit is the
        // smaller of that and one workout.
        var credited = Math.Min(objective.earnedPlayerStrength, objective.divideTotal);
        Assert.Equal(strength + credited, StrengthManager.Instance.currentStrength);
        Assert.Equal(objective.earnedPlayerStrength, PlayerPrefs.GetInt(station.GAME_OBJECTIVE_UPDATE_VALUE));
        Assert.Equal(100000 - objective.deductCoin, Currency.Balance(CurrencyType.CASH));
        Assert.Contains(EventJournal.Entries, e => e.Call == "NewDesignEvent" && e.Get("eventId") == "CLICK:PLAYER_UPGRADE:ATTRACTION_LEVEL_4");
        for (var i = 0; i < people.Count; i++)
        {
            Assert.Equal(attraction[i] - 0.03f, people[i].attractionTime, 5);
        }
        Assert.True(ui.gymCloseButton!.Interactable);
    }

    [Fact]
    public void A_full_station_says_MAX_where_its_price_was_and_the_workout_that_fills_one_says_so()
    {
        RealScenes.Fresh(1, 1);
        // Attraction is left one workout of 5 short of its total of 25, while speed is already at
        // its own 25.
        PlayerPrefs.SetInt("gym_attraction_value", 20);
        PlayerPrefs.SetInt("gym_speed_value", 25);
        // the strength those workouts gave: a save whose stations claim more is read lower
        PlayerPrefs.SetInt("current_stregth", 45);
        RealScenes.BootToLevel();
        var full = new List<PlayerUpgrade>();
        // Subscribed after the boot and before play starts, so a notice for the station that was
        // full from the save would show up in the list as well.
        GameNotices.Current.StationFull += full.Add;
        RealScenes.InNextFrame(Gameplay.Instance!.StartGame);
        Frames.RunSeconds(2.5);
        Currency.Transaction(CurrencyType.CASH, 1000);
        PlayerController.Instance!.playerObject!.Transform.Position = GameObject.FindWithTag("GYM")!.Transform.Position;
        Frames.RunSeconds(0.2);
        var ui = UIManager.Instance!;
        var (attraction, speed, capacity) = (ui.gymObjectiveList[0], ui.gymObjectiveList[1], ui.gymObjectiveList[2]);

        Assert.True(speed.IsFull);
        // The two tags are checked in the hierarchy, so they must really be visible and not merely
        // switched on under a hidden parent.
        Assert.True(speed.fullTag!.ActiveInHierarchy && !speed.priceTag!.ActiveInHierarchy, "the full station shows MAX instead of its price");
        Assert.Equal("MAX", speed.fullTag.GetComponent<Text>()!.Value);
        Assert.False(speed.button!.Interactable);
        foreach (var open in new[] { attraction, capacity })
        {
            Assert.True(open.priceTag!.ActiveInHierarchy && !open.fullTag!.ActiveInHierarchy);
        }

        RealScenes.InNextFrame(() => attraction.button!.Press());
        Assert.False(attraction.fullTag!.ActiveInHierarchy, "the workout plays out first");
        Frames.RunSeconds(0.8);
        Assert.True(attraction.fullTag.ActiveInHierarchy && !attraction.priceTag!.ActiveInHierarchy);
        // One notice, for the station the workout filled; the one that opened full is not
        // announced.
        Assert.Equal([PlayerUpgrade.ATTRACTION], full);
    }
}
