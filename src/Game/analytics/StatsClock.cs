using Tugtown.Engine;

namespace VARN;

/// <summary>
/// The clock of a level scene: each frame's game time goes to the run's counts and to the player's stats (a
/// paused game's frames bring none).
/// </summary>
public class StatsClock : Component
{
    protected override void Awake() => LifetimeStats.BeginLevel();

    protected override void Update()
    {
        var seconds = Time.DeltaTime;
        PlayCounts.AddPlayTime(seconds);
        LifetimeStats.AddPlayTime(seconds);
    }
}
