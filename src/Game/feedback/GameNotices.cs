using Tugtown.Engine;

namespace VARN;

/// <summary>
/// Moments of play that the player should notice, raised where they happen so that whatever shows or sounds
/// them (effects, sound cues, tools) can listen without the game knowing who does. Listeners are dropped with
/// the world. Besides the typed events, every moment goes out as a <see cref="GameNotice"/> on
/// <see cref="Raised"/> (the sound answers those); raising one allocates nothing.
/// </summary>
public static class GameNotices
{
    // what this keeps for one run lives in the current world
    private sealed class PerWorld
    {
        public Action<GameNotice>? Raised;
        public Action<Vehicle>? PersonReady;
        public Action<Vehicle>? NotYet;
        public Action<int>? RopesFull;
        public Action<int>? LevelStarting;
        public Action? NewLookShown;
        public Action<PlayerUpgrade>? StationFull;
        public Action<GuideTarget>? GuideTargetChanged;
    }

    private static PerWorld S => World.Current.Own<PerWorld>();

    /// <summary>Every notice, on the main thread, where it happened.</summary>
    public static event Action<GameNotice>? Raised
    {
        add => S.Raised += value;
        remove => S.Raised -= value;
    }

    /// <summary>A person or cycle has been charmed long enough and may now be roped (once per person).</summary>
    public static event Action<Vehicle>? PersonReady
    {
        add => S.PersonReady += value;
        remove => S.PersonReady -= value;
    }

    /// <summary>The player bumped into a person who is not ready yet: no rope, a shake instead.</summary>
    public static event Action<Vehicle>? NotYet
    {
        add => S.NotYet += value;
        remove => S.NotYet -= value;
    }

    /// <summary>
    /// The player walked into a ready person while every rope of the world is in use: no rope, and the player is
    /// told why (with the world's number of ropes).
    /// </summary>
    public static event Action<int>? RopesFull
    {
        add => S.RopesFull += value;
        remove => S.RopesFull -= value;
    }

    /// <summary>A level's start routine has begun, with the world number it plays.</summary>
    public static event Action<int>? LevelStarting
    {
        add => S.LevelStarting += value;
        remove => S.LevelStarting -= value;
    }

    /// <summary>After the character upgrade, the character has put on its new look.</summary>
    public static event Action? NewLookShown
    {
        add => S.NewLookShown += value;
        remove => S.NewLookShown -= value;
    }

    /// <summary>A gym station has reached its total and now shows "MAX".</summary>
    public static event Action<PlayerUpgrade>? StationFull
    {
        add => S.StationFull += value;
        remove => S.StationFull -= value;
    }

    /// <summary>The guide arrow points somewhere else (or nowhere).</summary>
    public static event Action<GuideTarget>? GuideTargetChanged
    {
        add => S.GuideTargetChanged += value;
        remove => S.GuideTargetChanged -= value;
    }

    /// <summary>Tells the listeners of <see cref="Raised"/>.</summary>
    public static void Raise(GameNotice notice) => S.Raised?.Invoke(notice);

    internal static void RaisePersonReady(Vehicle person)
    {
        S.PersonReady?.Invoke(person);
        Raise(GameNotice.PersonReady);
    }

    internal static void RaiseNotYet(Vehicle person)
    {
        S.NotYet?.Invoke(person);
        Raise(GameNotice.NotYet);
    }

    internal static void RaiseRopesFull(int ropes)
    {
        S.RopesFull?.Invoke(ropes);
        // the same "no" as a bump into somebody not ready yet
        Raise(GameNotice.NotYet);
    }

    internal static void RaiseLevelStarting(int world)
    {
        S.LevelStarting?.Invoke(world);
        Raise(GameNotice.LevelStarting);
    }

    internal static void RaiseNewLookShown()
    {
        S.NewLookShown?.Invoke();
        Raise(GameNotice.Upgrade);
    }

    internal static void RaiseStationFull(PlayerUpgrade station)
    {
        S.StationFull?.Invoke(station);
        Raise(GameNotice.StationFull);
    }

    internal static void RaiseGuideTargetChanged(GuideTarget target) => S.GuideTargetChanged?.Invoke(target);
}
