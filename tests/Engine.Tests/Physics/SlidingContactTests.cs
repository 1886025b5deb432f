using System.Numerics;
using Tugtown.Engine;

namespace Tugtown.Tests.Engine.Physics;

/// <summary>
/// A body that slides along another at walking speed moves further in one step than the solver's contact points may
/// drift; the pair is still touching and must be reported as such on every step it touches.
/// </summary>
public class SlidingContactTests
{
    public SlidingContactTests() => World.Begin();

    /// <summary>Holds its body's horizontal velocity, as the player's movement does each step.</summary>
    private sealed class Walker : Component
    {
        public Vector3 Heading;

        protected override void FixedUpdate()
        {
            var rb = GetComponent<Rigidbody>()!;
            rb.Velocity = new Vector3(Heading.X, rb.Velocity.Y, Heading.Z);
        }
    }

    private static Rigidbody Capsule(string name, Vector3 position, float radius)
    {
        var go = new GameObject(name);
        go.Transform.Position = position;
        var c = go.AddComponent<CapsuleCollider>();
        c.Radius = radius;
        c.Height = 1.8f;
        var rb = go.AddComponent<Rigidbody>();
        rb.Constraints = RigidbodyConstraints.FreezeRotation;
        return rb;
    }

    [Theory]
    [InlineData(0.2f, 4f)]
    [InlineData(0.3f, 4f)]
    [InlineData(0.5f, 4f)]
    [InlineData(0.7f, 4f)]
    [InlineData(0.5f, 8f)]
    public void Two_bodies_sliding_past_each_other_report_enter_stay_and_exit(float offset, float speed)
    {
        PhysicsScene.Ground(size: 60f);
        var mover = Capsule("mover", new Vector3(offset, 0.9f, -3f), 0.4f);
        mover.GameObject.AddComponent<Walker>().Heading = new Vector3(0, 0, speed);
        var standing = Capsule("standing", new Vector3(0, 0.9f, 0), 0.35f);
        standing.Mass = 20f;
        var log = mover.GameObject.AddComponent<ContactRecorder>();

        PhysicsScene.Steps(150);

        var touches = log.Events.Where(e => e.EndsWith(":standing", StringComparison.Ordinal) || e.Contains(":standing:", StringComparison.Ordinal)).ToList();
        var trace = string.Join(", ", touches.Take(12));
        Assert.True(log.Count("Enter:standing") >= 1, $"offset {offset}: a first touch is reported ({trace})");
        Assert.True(log.Count("Stay:standing") >= 1, $"offset {offset}: continued touch is reported while they slide ({trace})");
        Assert.Equal(log.Count("Enter:standing"), log.Count("Exit:standing"));
        // every step between the first touch and the parting is a stay: touching is not lost while sliding
        var first = touches.FindIndex(e => e.StartsWith("Enter", StringComparison.Ordinal));
        var exit = touches.FindIndex(e => e.StartsWith("Exit", StringComparison.Ordinal));
        Assert.True(touches.Skip(first + 1).Take(exit - first - 1).All(e => e.StartsWith("Stay", StringComparison.Ordinal)), trace);
    }

    [Theory]
    [InlineData(Rigidbody.DefaultFriction, 30f, 0.8f, 0.95f)]
    [InlineData(Rigidbody.DefaultFriction, 60f, 0.5f, 0.7f)]
    [InlineData(0f, 30f, 0.99f, 1.01f)]
    [InlineData(0f, 60f, 0.99f, 1.01f)]
    public void A_body_pushed_into_a_wall_at_an_angle_keeps_the_along_wall_speed_that_its_friction_leaves(float friction, float degrees, float low, float high)
    {
        PhysicsScene.Ground(size: 200f);
        // a wall along x; the mover walks into it at the given angle to its face, as the player holds a direction
        PhysicsScene.StaticBox("wall", new Vector3(0f, 1f, 1.5f), new Vector3(200f, 2f, 1f));
        var mover = Capsule("mover", new Vector3(0f, 0.9f, 0f), 0.4f);
        mover.Friction = friction;
        var a = degrees * MathF.PI / 180f;
        mover.GameObject.AddComponent<Walker>().Heading = new Vector3(MathF.Cos(a), 0f, MathF.Sin(a)) * 4f;

        PhysicsScene.Steps(50);
        var from = mover.Position;
        PhysicsScene.Steps(50);

        // the along-wall part of the heading is cos(angle) of the speed: friction takes some of it, a slippery body none
        var along = (mover.Position.X - from.X) / (4f * MathF.Cos(a));
        Assert.InRange(along, low, high);
        Assert.InRange(mover.Position.Z, 0.5f, 0.62f);
    }
}
