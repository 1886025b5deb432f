/*
 * Plays each particle preset on a bare host object and checks it over simulated time. A looping
 * preset has to emit without any call to Play, while a burst must wait for Play, show visible
 * particles within half a second and have stopped three seconds after that.
 */
using Tugtown.Engine;
using VARN;

namespace Tugtown.Tests.Game.Characters;

public class ParticlePresetTests
{
    public ParticlePresetTests() => World.Begin();

    public static TheoryData<string> Presets => new() { "Hearts", "CoinBurst", "Glow", "Sparkles", "UpgradeBurst" };

    [Theory]
    [MemberData(nameof(Presets))]
    public void Every_preset_shows_particles_when_played_and_bursts_end_on_their_own(string name)
    {
        var host = new GameObject("Host");
        var p = name switch
        {
            "Hearts" => ParticlePresets.Hearts(host.Transform),
            "CoinBurst" => ParticlePresets.CoinBurst(host.Transform),
            "Glow" => ParticlePresets.Glow(host.Transform),
            "Sparkles" => ParticlePresets.Sparkles(host.Transform),
            _ => ParticlePresets.UpgradeBurst(host.Transform),
        };
        // The switch's default arm turns an unknown name into an upgrade burst, so a misspelt
        // entry in Presets fails here.
        Assert.Equal(name, p.GameObject.Name);
        if (!p.Looping)
        {
            Assert.False(p.IsPlaying, "bursts wait to be played");
            p.Play();
        }
        Frames.RunSeconds(0.5);
        Assert.True(p.ParticleCount > 0, $"{name} shows particles");
        Assert.True(p.LiveParticles.ToArray().All(q => q.Color.A > 0f && q.Size > 0f), $"every live particle of {name} can be seen (some alpha, some size)");
        Frames.RunSeconds(3.0);
        // Both sides are true for a loop and false for a finished burst.
        Assert.Equal(p.Looping, p.IsPlaying);
    }
}
