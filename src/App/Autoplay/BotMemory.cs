using System.Numerics;
using VARN;

namespace Tugtown.App.Autoplay;

/// <summary>
/// What the autoplay player has learnt of the town it plays in: who and what it has given up on for a while,
/// how many ropes it can hold, and what the gym's workouts cost and gave. A new town is learnt afresh.
/// </summary>
internal sealed class BotMemory
{
    /// <summary>People who would not come, each until the game time it tries them again.</summary>
    public readonly Dictionary<Vehicle, float> GivenUp = new();

    /// <summary>Loot that stayed put under the feet, each until the game time it tries it again.</summary>
    public readonly List<(Vector3 At, float Until)> LootGivenUp = new();

    /// <summary>How much each workout row filled the strength bar per coin, as watched.</summary>
    public readonly Dictionary<string, float> GainPerCash = new(StringComparer.Ordinal);

    /// <summary>How many people it tries to have in tow before it delivers.</summary>
    public int RopeLimit = 1;

    /// <summary>The price to save up for before the next visit to the gym.</summary>
    public int? CheapestWorkout;

    /// <summary>Whether it has seen the gym's workouts in this town.</summary>
    public bool GymSeen;

    /// <summary>The workout bought last and the strength bar's fill before it, to learn its gain from.</summary>
    public (string Row, int Price, float Fill)? LastWorkout;

    public void Forget()
    {
        GivenUp.Clear();
        LootGivenUp.Clear();
        RopeLimit = 1;
        CheapestWorkout = null;
        GymSeen = false;
        LastWorkout = null;
        GainPerCash.Clear();
    }
}
