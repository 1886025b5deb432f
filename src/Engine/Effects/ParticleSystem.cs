namespace Tugtown.Engine;

/// <summary>A particle effect that is played and stopped.</summary>
public class ParticleSystem : Component
{
    /// <summary>True between <see cref="Play"/> and <see cref="Stop"/>.</summary>
    public bool IsPlaying { get; private set; }

    /// <summary>Starts the effect.</summary>
    public void Play() => IsPlaying = true;

    /// <summary>Stops emitting.</summary>
    public void Stop() => IsPlaying = false;
}
