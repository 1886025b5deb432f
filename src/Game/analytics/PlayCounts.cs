using Tugtown.Engine;

namespace VARN;

/// <summary>
/// What has happened in the run, counted by the game's code where it happens: people and cycles roped and
/// delivered into the warehouse, the cash their deliveries and loot paid, loot picked up, gym workouts bought,
/// the game time spent in levels, and the longest time the player stood stuck. The counts belong to the current
/// world, so a fresh start counts from 0; the run report and the soak's samples read them
/// (<see cref="LifetimeStats"/> keeps the same over all play).
/// </summary>
public static class PlayCounts
{
    private sealed class PerWorld
    {
        public int Deliveries;
        public int LootPicked;
        public int Purchases;
        public int Roped;
        public long CashEarned;
        public double PlaySeconds;
        public float StuckSecondsMax;
    }

    private static PerWorld S => World.Current.Own<PerWorld>();

    /// <summary>People and cycles that went through the divider on their way into the warehouse.</summary>
    public static int Deliveries => S.Deliveries;

    /// <summary>Loot (cash, gold, a money bag) the player picked up.</summary>
    public static int LootPicked => S.LootPicked;

    /// <summary>Gym workouts bought (attraction, speed or capacity).</summary>
    public static int Purchases => S.Purchases;

    /// <summary>People and cycles roped.</summary>
    public static int Roped => S.Roped;

    /// <summary>Cash paid by deliveries and loot.</summary>
    public static long CashEarned => S.CashEarned;

    /// <summary>Game seconds spent in level scenes (a paused game spends none).</summary>
    public static double PlaySeconds => S.PlaySeconds;

    /// <summary>
    /// The longest stretch, in game seconds, in which the player pushed the stick but moved less than a tenth
    /// of the speed it asked for.
    /// </summary>
    public static float StuckSecondsMax => S.StuckSecondsMax;

    internal static void CountDelivery() => S.Deliveries++;

    internal static void NoteStuck(float seconds)
    {
        var s = S;
        if (seconds > s.StuckSecondsMax)
        {
            s.StuckSecondsMax = seconds;
        }
    }

    internal static void CountLootPicked() => S.LootPicked++;

    internal static void CountPurchase() => S.Purchases++;

    internal static void CountRoped() => S.Roped++;

    internal static void EarnCash(int amount)
    {
        if (amount > 0)
        {
            S.CashEarned += amount;
        }
    }

    internal static void AddPlayTime(float seconds)
    {
        if (seconds > 0f)
        {
            S.PlaySeconds += seconds;
        }
    }
}
