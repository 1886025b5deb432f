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
    static GameNotices() => World.OnReset(static () =>
    {
        PersonReady = null;
        NotYet = null;
        LevelStarting = null;
        NewLookShown = null;
        StationFull = null;
        GuideTargetChanged = null;
        Raised = null;
    });

    /// <summary>Every notice, on the main thread, where it happened.</summary>
    public static event Action<GameNotice>? Raised;

    /// <summary>A person or cycle has been charmed long enough and may now be roped (once per person).</summary>
    public static event Action<Vehicle>? PersonReady;

    /// <summary>The player bumped into a person who is not ready yet: no rope, a shake instead.</summary>
    public static event Action<Vehicle>? NotYet;

    /// <summary>A level's start routine has begun, with the world number it plays.</summary>
    public static event Action<int>? LevelStarting;

    /// <summary>After the character upgrade, the character has put on its new look.</summary>
    public static event Action? NewLookShown;

    /// <summary>A gym station has reached its total and now shows "MAX".</summary>
    public static event Action<PlayerUpgrade>? StationFull;

    /// <summary>The guide arrow points somewhere else (or nowhere).</summary>
    public static event Action<GuideTarget>? GuideTargetChanged;

    /// <summary>Tells the listeners of <see cref="Raised"/>.</summary>
    public static void Raise(GameNotice notice) => Raised?.Invoke(notice);

    internal static void RaisePersonReady(Vehicle person)
    {
        PersonReady?.Invoke(person);
        Raise(GameNotice.PersonReady);
    }

    internal static void RaiseNotYet(Vehicle person)
    {
        NotYet?.Invoke(person);
        Raise(GameNotice.NotYet);
    }

    internal static void RaiseLevelStarting(int world)
    {
        LevelStarting?.Invoke(world);
        Raise(GameNotice.LevelStarting);
    }

    internal static void RaiseNewLookShown()
    {
        NewLookShown?.Invoke();
        Raise(GameNotice.Upgrade);
    }

    internal static void RaiseStationFull(PlayerUpgrade station)
    {
        StationFull?.Invoke(station);
        Raise(GameNotice.StationFull);
    }

    internal static void RaiseGuideTargetChanged(GuideTarget target) => GuideTargetChanged?.Invoke(target);
}
