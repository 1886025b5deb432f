using Tugtown.Engine;

namespace VARN;

/// <summary>
/// The game's effects, each made as a child object of <paramref name="parent"/> named after the effect
/// (under a template it is a template too). Bursts play on <see cref="ParticleSystem.Play"/>; glows and
/// sparkles loop and start when their object is switched on.
/// </summary>
public static class ParticlePresets
{
    /// <summary>A little fountain of pink hearts floating up (a person roped).</summary>
    public static ParticleSystem Hearts(Transform? parent = null) => Make("Hearts", parent, p =>
    {
        p.Burst = 8;
        p.Capacity = 16;
        p.Shape = ParticleShape.Heart;
        p.Emitter = EmitterShape.Cone;
        p.ConeAngle = 30f;
        p.Radius = 0.2f;
        p.SpeedMin = 1.2f;
        p.SpeedMax = 2.2f;
        p.LifetimeMin = 0.9f;
        p.LifetimeMax = 1.4f;
        p.SizeMin = 0.3f;
        p.SizeMax = 0.45f;
        p.EndSize = 0.7f;
        p.Gravity = -0.05f;
        p.Drag = 1.5f;
        p.SpinMin = 0f;
        p.SpinMax = 40f;
        p.StartColor = new Color(1f, 0.35f, 0.55f);
        p.EndColor = new Color(1f, 0.55f, 0.7f, 0f);
    });

    /// <summary>A shower of gold coins thrown up and falling (cash paid).</summary>
    public static ParticleSystem CoinBurst(Transform? parent = null) => Make("CoinBurst", parent, p =>
    {
        p.Burst = 20;
        p.Capacity = 48;
        p.Shape = ParticleShape.Coin;
        p.Emitter = EmitterShape.Cone;
        p.ConeAngle = 40f;
        p.Radius = 0.3f;
        p.SpeedMin = 4f;
        p.SpeedMax = 7f;
        p.LifetimeMin = 0.9f;
        p.LifetimeMax = 1.3f;
        p.SizeMin = 0.25f;
        p.SizeMax = 0.35f;
        p.Gravity = 1.2f;
        p.SpinMin = 90f;
        p.SpinMax = 360f;
        p.StartColor = new Color(1f, 0.84f, 0.2f);
        p.EndColor = new Color(1f, 0.9f, 0.4f, 0f);
    });

    /// <summary>A soft, slowly pulsing yellow glow that loops (loot waiting to be picked up).</summary>
    public static ParticleSystem Glow(Transform? parent = null) => Make("Glow", parent, p =>
    {
        p.Looping = true;
        p.PlayOnAwake = true;
        p.Duration = 1f;
        p.Rate = 5f;
        p.Capacity = 12;
        p.Shape = ParticleShape.Glow;
        p.Additive = true;
        p.Emitter = EmitterShape.Sphere;
        p.Radius = 0.25f;
        p.SpeedMin = 0.1f;
        p.SpeedMax = 0.3f;
        p.LifetimeMin = 1.2f;
        p.LifetimeMax = 1.6f;
        p.SizeMin = 0.9f;
        p.SizeMax = 1.2f;
        p.EndSize = 1.5f;
        p.Gravity = -0.02f;
        p.StartColor = new Color(1f, 0.9f, 0.45f, 0.55f);
        p.EndColor = new Color(1f, 0.95f, 0.6f, 0f);
    });

    /// <summary>Twinkling white-blue sparkles around the object, looping (an upgrade running).</summary>
    public static ParticleSystem Sparkles(Transform? parent = null) => Make("Sparkles", parent, p =>
    {
        p.Looping = true;
        p.PlayOnAwake = true;
        p.Duration = 1f;
        p.Rate = 14f;
        p.Capacity = 24;
        p.Shape = ParticleShape.Sparkle;
        p.Additive = true;
        p.Emitter = EmitterShape.Sphere;
        p.Radius = 0.8f;
        p.SpeedMin = 0.2f;
        p.SpeedMax = 0.7f;
        p.LifetimeMin = 0.6f;
        p.LifetimeMax = 1f;
        p.SizeMin = 0.15f;
        p.SizeMax = 0.3f;
        p.EndSize = 0.2f;
        p.Gravity = -0.05f;
        p.SpinMin = 30f;
        p.SpinMax = 120f;
        p.StartColor = new Color(0.85f, 0.95f, 1f);
        p.EndColor = new Color(0.5f, 0.8f, 1f, 0f);
    });

    /// <summary>A ring of golden stars bursting outward (a new look, a level done).</summary>
    public static ParticleSystem UpgradeBurst(Transform? parent = null) => Make("UpgradeBurst", parent, p =>
    {
        p.Burst = 40;
        p.Capacity = 64;
        p.Shape = ParticleShape.Star;
        p.Additive = true;
        p.Emitter = EmitterShape.Ring;
        p.Radius = 0.4f;
        p.SpeedMin = 3f;
        p.SpeedMax = 5f;
        p.LifetimeMin = 0.8f;
        p.LifetimeMax = 1.2f;
        p.SizeMin = 0.25f;
        p.SizeMax = 0.4f;
        p.EndSize = 0.3f;
        p.Gravity = 0.4f;
        p.Drag = 1f;
        p.SpinMin = 60f;
        p.SpinMax = 200f;
        p.StartColor = new Color(1f, 0.85f, 0.3f);
        p.EndColor = new Color(1f, 1f, 0.9f, 0f);
    });

    private static ParticleSystem Make(string name, Transform? parent, Action<ParticleSystem> configure)
        => ParticleEffects.Create(name, parent, configure);
}
