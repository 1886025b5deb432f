using Tugtown.Engine;
using Tugtown.Services;
using Tugtown.Tests.Game.Levelflow;
using VARN;

namespace Tugtown.Game.Tests.Gym;

/// <summary>The gym of a real level: its volume, its panel and its three stations.</summary>
public class LevelGymTests
{
    public LevelGymTests() => World.Reset();

    [Fact]
    public void Walking_into_the_gym_of_the_first_world_and_buying_a_workout_credits_its_strength()
    {
        RealScenes.Fresh(1, 4);
        RealScenes.BootToLevel();
        RealScenes.InNextFrame(() => UIManager.Instance!.OnGameStartEvent.Invoke());
        Frames.RunSeconds(1);
        Currency.Transaction(CurrencyType.CASH, 100000);
        var player = PlayerController.Instance!;
        var gym = GameObject.FindWithTag("GYM")!;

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
        var attraction = people.Select(v => v.attractionTime).ToList();

        station.button.Press();
        Frames.RunSeconds(0.8);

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
}
