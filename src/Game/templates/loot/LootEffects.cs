using Tugtown.Engine;

namespace VARN;

/// <summary>The two effects of a loot item: the coin burst of the pick-up and the glow while it lies.</summary>
internal static class LootEffects
{
    public static void ConfigureCoinBurst(ParticleSystem burst)
    {
    }

    public static void ConfigureGlow(ParticleSystem glow, Color color)
    {
    }
}
