using System.Globalization;
using Tugtown.Engine;

namespace VARN;

/// <summary>
/// What the save may say of the gym stations' progress. A station's progress never counts past its total for
/// the world (a full station is full), and the stations never claim so much that the ones left open could not
/// fill the strength bar: an edited save that did would leave a world that no play can finish. The level's
/// start reads the save through <see cref="Reconcile"/>, and <c>prefs set</c> refuses a value past the total.
/// </summary>
public static class GymProgress
{
    /// <summary>The key of the world number in the save.</summary>
    public const string WorldKey = "Game_Level_Pref";

    /// <summary>The key of the strength in the save.</summary>
    public const string StrengthKey = "current_stregth";

    /// <summary>The world that a stored world number plays: 0 as 1, anything from 5 up as 5.</summary>
    public static int WorldOf(int stored) => stored <= 0 ? 1 : stored >= 5 ? 5 : stored;

    /// <summary>
    /// The total of the station whose progress is kept under <paramref name="key"/> in world
    /// <paramref name="world"/>, or null when the key is no station's (or the world has no such station).
    /// </summary>
    public static int? StationTotal(ObjectiveCollection gym, int world, string key)
    {
        var objectives = gym.GetObjectiveListCurrentLevel(world);
        for (var i = 0; i < LevelCanvas.Stations.Length; i++)
        {
            if (LevelCanvas.Stations[i].Key == key)
            {
                return i < objectives.Count ? objectives[i].divideTotal : null;
            }
        }
        return null;
    }

    /// <summary>
    /// Brings the stored progress of the current world's stations within bounds, with one warning for each
    /// value changed, and stores what the game uses from now on (one commit). A progress past its total is read
    /// as the total (a purchase's own overshoot, under one workout past it, is taken back without a word);
    /// then, while the strength and the stations still open cannot fill the bar, the last stations are read
    /// lower until they can.
    /// </summary>
    public static void Reconcile(ObjectiveCollection gym, PlayerStats stats)
    {
        var world = WorldOf(PlayerPrefs.GetInt(WorldKey, 0));
        var objectives = gym.GetObjectiveListCurrentLevel(world);
        var count = Math.Min(objectives.Count, LevelCanvas.Stations.Length);
        Span<int> used = stackalloc int[count];
        Span<bool> changed = stackalloc bool[count];
        long open = 0;
        for (var i = 0; i < count; i++)
        {
            var (_, key, name) = LevelCanvas.Stations[i];
            var o = objectives[i];
            var stored = PlayerPrefs.GetInt(key, 0);
            used[i] = Math.Clamp(stored, 0, o.divideTotal);
            if (used[i] != stored && PlayerPrefs.HasKey(key))
            {
                changed[i] = true;
                if (stored >= (long)o.divideTotal + Math.Max(1, o.earnedPlayerStrength))
                {
                    Log.ForUser(LogLevel.Warning, string.Create(CultureInfo.InvariantCulture,
                        $"Stored preference '{key}' is {stored}, past world {world}'s {name} total of {o.divideTotal}; the game uses {used[i]}"));
                }
            }
            open += o.divideTotal - used[i];
        }
        var strength = PlayerPrefs.GetInt(StrengthKey, 0);
        var unlock = stats.GetCurrentDataSet(world).unlockedValue;
        for (var i = count - 1; i >= 0 && strength < unlock && strength + open < unlock; i--)
        {
            var less = (int)Math.Min(used[i], unlock - strength - open);
            if (less <= 0)
            {
                continue;
            }
            var (_, key, name) = LevelCanvas.Stations[i];
            Log.ForUser(LogLevel.Warning, string.Create(CultureInfo.InvariantCulture,
                $"Stored preference '{key}' is {used[i]}, more {name} than the stored strength of {strength} leaves room for in world {world} (its bar needs {unlock}); the game uses {used[i] - less}"));
            used[i] -= less;
            open += less;
            changed[i] = true;
        }
        using (PlayerPrefs.Transaction())
        {
            for (var i = 0; i < count; i++)
            {
                if (changed[i])
                {
                    PlayerPrefs.SetInt(LevelCanvas.Stations[i].Key, used[i]);
                }
            }
        }
    }
}
