namespace Tugtown.Engine;

/// <summary>The picture the window draws for each particle, facing the camera.</summary>
public enum ParticleShape
{
    /// <summary>A soft round spot that fades to its edge (glows, dust).</summary>
    Glow,

    /// <summary>A solid round dot.</summary>
    Circle,

    /// <summary>A heart.</summary>
    Heart,

    /// <summary>A gold coin: a disc with a rim.</summary>
    Coin,

    /// <summary>A four-pointed sparkle star.</summary>
    Sparkle,

    /// <summary>A five-pointed star.</summary>
    Star,
}
