using Tugtown.Engine;

namespace VARN;

/// <summary>Where the game's <see cref="GameNotice"/>s go out; the sound listens. Raising one allocates nothing.</summary>
public static class GameNotices
{
    static GameNotices() => World.OnReset(static () => Raised = null);

    /// <summary>Raised with every notice, on the main thread, where it happened.</summary>
    public static event Action<GameNotice>? Raised;

    /// <summary>Tells the listeners.</summary>
    public static void Raise(GameNotice notice) => Raised?.Invoke(notice);
}
