namespace Tugtown.Engine;

/// <summary>The particle effects' seeds of one world: every effect that wakes takes the next, so no two look alike.</summary>
internal sealed class ParticleSeeds
{
    private uint _counter = 0x9E3779B9u;

    public uint Next() => _counter = _counter * 747796405u + 2891336453u;
}
