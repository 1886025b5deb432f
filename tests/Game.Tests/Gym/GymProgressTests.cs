using Tugtown.Engine;
using VARN;

namespace Tugtown.Game.Tests.Gym;

/// <summary>
/// What an edited save may say of the gym stations when a level opens: never past a station's total, and never
/// so much that the strength and the stations left open cannot fill the bar (a world no play could finish).
/// </summary>
public class GymProgressTests
{
    public GymProgressTests() => World.Begin();

    // world 1 as shipped: attraction 25, speed 25, capacity 50 (5, 5 and 10 a workout); the bar needs 100
    public static TheoryData<int, int, int, int, int, int, int, int> Saves => new()
    {
        // strength, stored attraction, speed, capacity → read attraction, speed, capacity, warnings
        { 0, 0, 0, 0, 0, 0, 0, 0 },
        { 45, 20, 25, 0, 20, 25, 0, 0 },
        // a purchase's own overshoot (under one workout past the total) is taken back without a word
        { 27, 27, 0, 0, 25, 0, 0, 0 },
        // past its total: read as the total; and that total is more than the strength leaves room for
        { 0, 0, 100, 0, 0, 0, 0, 2 },
        { 25, 0, 100, 0, 0, 25, 0, 1 },
        // every station full and no strength: read lower, the last first, until the bar can fill
        { 0, 25, 25, 50, 0, 0, 0, 3 },
        { 60, 25, 25, 50, 25, 25, 10, 1 },
        // strength that already fills the bar: the stations are as they are (the level goes on to the upgrade)
        { 100, 25, 25, 50, 25, 25, 50, 0 },
    };

    [Theory]
    [MemberData(nameof(Saves))]
    public void The_stations_are_read_within_their_totals_and_never_leave_the_bar_out_of_reach(
        int strength, int attraction, int speed, int capacity, int readAttraction, int readSpeed, int readCapacity, int warnings)
    {
        PlayerPrefs.SetInt("Game_Level_Pref", 1);
        PlayerPrefs.SetInt("current_stregth", strength);
        PlayerPrefs.SetInt("gym_attraction_value", attraction);
        PlayerPrefs.SetInt("gym_speed_value", speed);
        PlayerPrefs.SetInt("gym_capacity_value", capacity);
        Log.ToConsole = false;
        var log = Log.StartCapture();

        GymProgress.Reconcile(WorldOneGym(), WorldOneStats());

        Log.StopCapture();
        Assert.Equal((readAttraction, readSpeed, readCapacity),
            (PlayerPrefs.GetInt("gym_attraction_value"), PlayerPrefs.GetInt("gym_speed_value"), PlayerPrefs.GetInt("gym_capacity_value")));
        Assert.Equal(warnings, log.Count(e => e.Level == LogLevel.Warning));
        Assert.Equal(strength, PlayerPrefs.GetInt("current_stregth"));
        // whatever was read, the bar can be filled from here
        Assert.True(strength >= 100 || strength + (25 - readAttraction) + (25 - readSpeed) + (50 - readCapacity) >= 100);
    }

    [Fact]
    public void A_stations_total_is_that_of_the_saves_world_and_no_other_key_has_one()
    {
        var gym = WorldOneGym();
        Assert.Equal(50, GymProgress.StationTotal(gym, 1, "gym_capacity_value"));
        Assert.Null(GymProgress.StationTotal(gym, 2, "gym_capacity_value"));
        Assert.Null(GymProgress.StationTotal(gym, 1, "current_stregth"));
        Assert.Equal([1, 1, 2, 5, 5], new[] { 0, 1, 2, 5, int.MaxValue }.Select(GymProgress.WorldOf));
    }

    private static ObjectiveCollection WorldOneGym() => new()
    {
        objectiveLevelList =
        [
            new ObjectiveLevel
            {
                levelNumber = 1,
                levelCompletionStrength = 100,
                objectiveList =
                [
                    new Objective { objectiveName = "Attraction", earnedPlayerStrength = 5, deductCoin = 30, divideTotal = 25 },
                    new Objective { objectiveName = "Speed", earnedPlayerStrength = 5, deductCoin = 30, divideTotal = 25 },
                    new Objective { objectiveName = "Capacity", earnedPlayerStrength = 10, deductCoin = 50, divideTotal = 50 },
                ],
            },
        ],
    };

    private static PlayerStats WorldOneStats() => new()
    {
        playerStatsDataList = [new PlayerStatsDataSet { levelNumber = 1, playerStats = new PlayerStatsStuct { unlockedValue = 100 } }],
    };
}
