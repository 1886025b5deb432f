/*
 * Checks the particle system through its public counts, flags and live particles: when particles
 * are born, how long they last, where they start and how they change. A test builds an effect with
 * the Effect helper or ParticleEffects.Create, starts it, advances the world through Frames and
 * reads the state again. Minimum and maximum settings are mostly set equal, which takes the
 * randomness out and lets the expected numbers be worked out by hand.
 */
using System.Numerics;
using Tugtown.Engine;

namespace Tugtown.Tests.Engine.Effects;

public class ParticleSystemTests
{
    /// <summary>
    /// xUnit creates the class anew for each case, so no particles or objects carry over from
    /// another case's world.
    /// </summary>
    public ParticleSystemTests() => World.Begin();

    /// <summary>
    /// The settings are applied after the component has been added, so a caller must start the
    /// effect itself with Play or Emit.
    /// </summary>
    private static ParticleSystem Effect(Action<ParticleSystem> configure, Vector3 at = default)
    {
        var go = new GameObject("Effect");
        go.Transform.Position = at;
        var p = go.AddComponent<ParticleSystem>();
        configure(p);
        return p;
    }

    [Fact]
    public void A_burst_is_born_on_play_lives_its_lifetime_and_then_the_effect_stops_playing()
    {
        var p = Effect(e =>
        {
            e.Burst = 12;
            e.LifetimeMin = e.LifetimeMax = 0.5f;
            e.Duration = 0.2f;
        });
        Assert.False(p.IsPlaying);
        p.Play();
        Assert.True(p.IsPlaying);
        Assert.Equal(12, p.ParticleCount);
        // At 0.4 s the 0.2 s duration is over but the 0.5 s lifetimes are not, so only the living
        // particles keep IsPlaying true; at 0.6 s they are gone.
        Frames.RunSeconds(0.4);
        Assert.Equal(12, p.ParticleCount);
        Assert.True(p.IsPlaying, "still playing while its particles live");
        Frames.RunSeconds(0.2);
        Assert.Equal(0, p.ParticleCount);
        Assert.False(p.IsPlaying);
        Assert.False(p.IsShowing);
    }

    [Fact]
    public void Stop_ends_births_at_once_and_lets_the_live_particles_die_out()
    {
        var p = Effect(e =>
        {
            e.Looping = true;
            e.Rate = 20f;
            e.LifetimeMin = e.LifetimeMax = 0.5f;
        });
        p.Play();
        Frames.RunSeconds(1.0);
        var live = p.ParticleCount;
        // At 20 births a second and 0.5 s of life, about 10 particles are alive at once; the range
        // leaves one either way for frame timing.
        Assert.InRange(live, 9, 11);
        p.Stop();
        Assert.False(p.IsPlaying);
        // Stopped but still visible: IsPlaying drops at once, while IsShowing holds as long as
        // particles remain.
        Assert.True(p.IsShowing);
        Frames.RunSeconds(0.25);
        // Half a lifetime after the last birth about half of them should be left; a further 0.3 s
        // makes 0.55 s, longer than any can live.
        Assert.InRange(p.ParticleCount, 1, live - 3);
        Frames.RunSeconds(0.3);
        Assert.Equal(0, p.ParticleCount);

        p.Play();
        Frames.RunSeconds(0.5);
        p.Stop(clear: true);
        Assert.Equal(0, p.ParticleCount);
    }

    /// <summary>
    /// The 0.3 s duration makes the effect loop during each run. At 3 births a second one loop
    /// earns only 0.9 of a particle, so the fraction must carry over from loop to loop, or none
    /// would ever be born. Long lifetimes and ample capacity make the count equal the births, and
    /// one fewer is accepted for rounding at the end.
    /// </summary>
    [Theory]
    [InlineData(10f, 2.0f, 20)]
    [InlineData(3f, 1.0f, 3)]
    [InlineData(25f, 0.4f, 10)]
    public void A_looping_rate_gives_births_in_proportion_to_time(float rate, float seconds, int expected)
    {
        var p = Effect(e =>
        {
            e.Looping = true;
            e.Duration = 0.3f;
            e.Rate = rate;
            e.LifetimeMin = e.LifetimeMax = 100f;
            e.Capacity = 100;
        });
        p.Play();
        Frames.RunSeconds(seconds);
        Assert.InRange(p.ParticleCount, expected - 1, expected);
    }

    [Fact]
    public void The_pool_never_grows_past_its_capacity()
    {
        var p = Effect(e =>
        {
            e.Capacity = 16;
            e.Burst = 10;
            e.LifetimeMin = e.LifetimeMax = 5f;
        });
        p.Play();
        p.Play();
        // Two bursts of 10 ask for 20, and the pool of 16 cuts the second one short.
        Assert.Equal(16, p.ParticleCount);
        p.Emit(1000);
        Assert.Equal(16, p.LiveParticles.Length);
    }

    [Fact]
    public void Playing_again_while_playing_gives_a_fresh_burst()
    {
        var p = Effect(e =>
        {
            e.Burst = 5;
            e.LifetimeMin = e.LifetimeMax = 1f;
        });
        p.Play();
        Frames.RunSeconds(0.5);
        p.Play();
        // The first five are halfway through their one-second life when the second burst adds five
        // more, so playing again does not clear them.
        Assert.Equal(10, p.ParticleCount);
    }

    [Fact]
    public void Particles_fall_with_gravity_and_shift_from_the_start_to_the_end_look()
    {
        var p = Effect(e =>
        {
            e.Burst = 1;
            e.SpeedMin = e.SpeedMax = 0f;
            e.Gravity = 1f;
            e.LifetimeMin = e.LifetimeMax = 1f;
            e.SizeMin = e.SizeMax = 0.4f;
            e.EndSize = 0.5f;
            e.StartColor = new Color(1f, 0f, 0f, 1f);
            e.EndColor = new Color(0f, 0f, 1f, 0f);
        }, at: new Vector3(1f, 5f, 2f));
        p.Play();
        Frames.Run(30, 1.0 / 60.0);
        var q = p.LiveParticles[0];
        Assert.Equal(0.5f, q.Progress, 3);
        // EndSize is a factor on the birth size, not a size: halfway from 1 to 0.5 it is 0.75, and
        // 0.75 × 0.4 gives 0.3.
        Assert.Equal(0.3f, q.Size, 3);
        Assert.Equal(0.5f, q.Color.R, 3);
        Assert.Equal(0.5f, q.Color.A, 3);
        Assert.Equal(1f, q.Position.X, 4);
        // semi-implicit steps fall a little further than ½ g t²
        Assert.InRange(5f - q.Position.Y, 0.5f * 9.81f * 0.25f, 0.5f * 9.81f * 0.25f * 1.1f);
    }

    [Theory]
    [InlineData(EmitterShape.Point)]
    [InlineData(EmitterShape.Sphere)]
    [InlineData(EmitterShape.Cone)]
    [InlineData(EmitterShape.Ring)]
    public void Particles_are_born_inside_their_emitter_shape(EmitterShape shape)
    {
        var origin = new Vector3(3f, 1f, -2f);
        var p = Effect(e =>
        {
            e.Emitter = shape;
            e.Radius = 0.5f;
            e.ConeAngle = 20f;
            e.Capacity = 200;
            e.SpeedMin = e.SpeedMax = 1f;
        }, at: origin);
        // No frame runs after the births, so positions and velocities are read exactly as they
        // were at birth.
        p.Emit(200);
        foreach (var q in p.LiveParticles)
        {
            var offset = q.Position - origin;
            Assert.True(offset.Length() <= 0.5001f, $"{shape}: born {offset.Length()} from the emitter");
            Assert.Equal(1f, q.Velocity.Length(), 3);
            switch (shape)
            {
                case EmitterShape.Point:
                    Assert.Equal(Vector3.Zero, offset);
                    break;
                case EmitterShape.Cone:
                    Assert.True(Vector3.Dot(Vector3.Normalize(q.Velocity), Vector3.UnitY) >= MathF.Cos(20.01f * MathF.PI / 180f), "inside the cone");
                    break;
                case EmitterShape.Ring:
                    Assert.Equal(0.5f, offset.Length(), 3);
                    Assert.True(q.Velocity.Y > 0f, $"the ring sends every particle upwards ({q.Velocity})");
                    break;
                case EmitterShape.Sphere:
                    // An offset this close to zero has no usable direction, so the outward test
                    // applies only beyond it.
                    Assert.True(offset.Length() < 1e-4f || Vector3.Dot(offset, q.Velocity) > 0f, "moving outward");
                    break;
            }
        }
        if (shape == EmitterShape.Point)
        {
            // Unit velocities spread evenly nearly cancel out, so their mean is short; if all went
            // one way its length would be 1.
            var spread = p.LiveParticles.ToArray().Select(q => q.Velocity).Aggregate(Vector3.Zero, (a, v) => a + v) / 200f;
            Assert.True(spread.Length() < 0.25f, "a point sends particles every way");
        }
    }

    [Fact]
    public void Copies_of_an_effect_scatter_differently()
    {
        var template = GameObject.CreateTemplate("Loot");
        var burst = ParticleEffects.Create("Coins", template.Transform, p =>
        {
            p.Burst = 20;
            p.Capacity = 48;
            p.Emitter = EmitterShape.Cone;
            p.ConeAngle = 40f;
            p.SpeedMin = 4f;
            p.SpeedMax = 7f;
        });
        var a = EngineObject.Instantiate(template).GetComponentInChildren<ParticleSystem>()!;
        var b = EngineObject.Instantiate(template).GetComponentInChildren<ParticleSystem>()!;
        a.Play();
        b.Play();
        Assert.NotEqual(a.LiveParticles[0].Velocity, b.LiveParticles[0].Velocity);
        // Playing the copies must leave the template's own effect untouched, with no particles.
        Assert.Equal(0, burst.ParticleCount);
    }

    [Fact]
    public void A_looping_effect_plays_whenever_its_object_is_switched_on()
    {
        var host = new GameObject("Loot");
        // made the way a game makes its effects: set to loop before the object can wake
        var glow = ParticleEffects.Create("Glow", host.Transform, p =>
        {
            p.Looping = true;
            p.PlayOnAwake = true;
            p.Duration = 1f;
            p.Rate = 5f;
        });
        Assert.True(glow.IsPlaying);
        // Stopped first, so the last assertion can only hold if switching the object on started
        // the effect again.
        glow.Stop();
        glow.GameObject.SetActive(false);
        glow.GameObject.SetActive(true);
        Assert.True(glow.IsPlaying);
    }
}
