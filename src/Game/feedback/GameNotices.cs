using Tugtown.Engine;

namespace VARN;

/// <summary>
/// Moments of play that the player should notice, raised where they happen so that whatever shows or sounds
/// them (effects, sound cues, tools) can listen without the game knowing who does. Each world has its own
/// (<see cref="Current"/>), so its listeners go with it. Besides the typed events, every moment goes out as a
/// <see cref="GameNotice"/> on <see cref="Raised"/> (the sound answers those); raising one allocates nothing.
/// </summary>
public sealed class GameNotices
{
    /// <summary>The notices of the current world.</summary>
    public static GameNotices Current => World.Current.Own<GameNotices>();

    /// <summary>Every notice, on the main thread, where it happened.</summary>
    public event Action<GameNotice>? Raised;

    /// <summary>A person or cycle has been charmed long enough and may now be roped (once per person).</summary>
    public event Action<Vehicle>? PersonReady;

    /// <summary>The player bumped into a person who is not ready yet: no rope, a shake instead.</summary>
    public event Action<Vehicle>? NotYet;

    /// <summary>
    /// The player walked into a ready person while every rope of the world is in use: no rope, and the player is
    /// told why (with the world's number of ropes).
    /// </summary>
    public event Action<int>? RopesFull;

    /// <summary>A level's start routine has begun, with the world number it plays.</summary>
    public event Action<int>? LevelStarting;

    /// <summary>After the character upgrade, the character has put on its new look.</summary>
    public event Action? NewLookShown;

    /// <summary>A gym station has reached its total and now shows "MAX".</summary>
    public event Action<PlayerUpgrade>? StationFull;

    /// <summary>The guide arrow points somewhere else (or nowhere).</summary>
    public event Action<GuideTarget>? GuideTargetChanged;

    /// <summary>Tells the listeners of <see cref="Raised"/> in the current world.</summary>
    public static void Raise(GameNotice notice) => Current.Raised?.Invoke(notice);

    internal static void RaisePersonReady(Vehicle person)
    {
        var n = Current;
        n.PersonReady?.Invoke(person);
        n.Raised?.Invoke(GameNotice.PersonReady);
    }

    internal static void RaiseNotYet(Vehicle person)
    {
        var n = Current;
        n.NotYet?.Invoke(person);
        n.Raised?.Invoke(GameNotice.NotYet);
    }

    internal static void RaiseRopesFull(int ropes)
    {
        var n = Current;
        n.RopesFull?.Invoke(ropes);
        // the same "no" as a bump into somebody not ready yet
        n.Raised?.Invoke(GameNotice.NotYet);
    }

    internal static void RaiseLevelStarting(int world)
    {
        var n = Current;
        n.LevelStarting?.Invoke(world);
        n.Raised?.Invoke(GameNotice.LevelStarting);
    }

    internal static void RaiseNewLookShown()
    {
        var n = Current;
        n.NewLookShown?.Invoke();
        n.Raised?.Invoke(GameNotice.Upgrade);
    }

    internal static void RaiseStationFull(PlayerUpgrade station)
    {
        var n = Current;
        n.StationFull?.Invoke(station);
        n.Raised?.Invoke(GameNotice.StationFull);
    }

    internal static void RaiseGuideTargetChanged(GuideTarget target) => Current.GuideTargetChanged?.Invoke(target);
}
