/*
 * Checks what a ray cast reports: the nearest hit with its point, normal and distance, the limits
 * set by length and layer mask, and how soon it notices changes to colliders. Most scenes are
 * static boxes placed on an axis, so the expected numbers follow from a centre minus or plus half
 * a size. Apart from the test with a moving body, no physics step is run between a change and the
 * cast that must see it.
 */
using System.Numerics;
using Tugtown.Engine;

namespace Tugtown.Tests.Engine.Physics;

public class RaycastTests
{
    public RaycastTests() => World.Begin();

    [Fact]
    public void A_ray_returns_the_first_hit_with_point_normal_distance_and_collider()
    {
        var near = PhysicsScene.StaticBox("near", new Vector3(0, 0, 5), Vector3.One);
        PhysicsScene.StaticBox("far", new Vector3(0, 0, 9), Vector3.One);

        // The direction has length 2, yet the expected distance is 4.5 in world units: the near
        // face lies at 5 - 0.5, so the length of the direction must not scale the result.
        Assert.True(Tugtown.Engine.Physics.Raycast(Vector3.Zero, new Vector3(0, 0, 2), out var hit));

        Assert.Same(near.GetComponent<Collider>(), hit.Collider);
        Assert.Same(near.Transform, hit.Transform);
        Assert.Equal(4.5f, hit.Distance, 3);
        Assert.Equal(4.5f, hit.Point.Z, 3);
        Assert.Equal(-1f, hit.Normal.Z, 3);
    }

    [Theory]
    [InlineData(float.PositiveInfinity, true)]
    [InlineData(10_000f, true)]
    [InlineData(4_000f, false)]
    public void An_unlimited_ray_reaches_any_distance_and_a_limited_one_stops_at_its_length(float maxDistance, bool hits)
    {
        // The near face is at x = 4999.5, which lies within 10,000 and beyond 4,000.
        PhysicsScene.StaticBox("far", new Vector3(5_000, 0, 0), Vector3.One);

        Assert.Equal(hits, Tugtown.Engine.Physics.Raycast(Vector3.Zero, Vector3.UnitX, out _, maxDistance));
    }

    [Fact]
    public void Layer_masks_pick_which_objects_a_ray_sees()
    {
        var puzzleEnd = Layers.NameToLayer("PuzzleEnd");
        var ignored = PhysicsScene.StaticBox("ignored", new Vector3(0, 0, 2), Vector3.One);
        ignored.Layer = Layers.IgnoreRaycast;
        var end = PhysicsScene.StaticBox("end", new Vector3(0, 0, 4), Vector3.One);
        end.Layer = puzzleEnd;
        PhysicsScene.StaticBox("cube", new Vector3(0, 0, 6), Vector3.One);

        // Gives the name of the first object hit within 100 units, or null for a miss, so each
        // mask can be checked in one line.
        string? First(int mask) => Tugtown.Engine.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out var h, 100f, mask) ? h.Collider.GameObject.Name : null;

        Assert.Equal("end", First(Layers.DefaultRaycastLayers));
        // Inverting the mask removes PuzzleEnd but would let the IgnoreRaycast layer in; the
        // second mask takes it out again, otherwise the box at z = 2 would be hit first.
        Assert.Equal("cube", First(~Layers.GetMask("PuzzleEnd") & Layers.DefaultRaycastLayers));
        Assert.Equal("end", First(Layers.GetMask("PuzzleEnd")));
        Assert.Equal("ignored", First(1 << Layers.IgnoreRaycast));
        Assert.Null(First(Layers.GetMask("UI")));
    }

    [Fact]
    public void A_ray_sees_bodies_as_they_move_and_not_the_collider_it_starts_in()
    {
        var hook = PhysicsScene.StaticBox("npc", Vector3.Zero, new Vector3(2, 2, 2));
        var player = PhysicsScene.Ball("player", new Vector3(0, 0, 10));
        player.UseGravity = false;
        player.Velocity = new Vector3(0, 0, -5);
        // The player goes from z = 10 to 5 at 5 units per second, so 50 steps make up one second.
        // Its near side is then at 4.5, the distance expected below.
        PhysicsScene.Steps(50);

        // The ray starts at the centre of the hook's own box, which must not count as a hit.
        Assert.True(Tugtown.Engine.Physics.Raycast(hook.Transform.Position, player.Transform.Position - hook.Transform.Position, out var hit));

        Assert.Equal("player", hit.Collider.GameObject.Name);
        Assert.Equal(4.5f, hit.Distance, 2);
    }

    [Fact]
    public void A_collider_made_or_moved_this_frame_is_hit_at_once_and_a_disabled_one_is_not()
    {
        var box = PhysicsScene.StaticBox("box", new Vector3(0, 0, 3), Vector3.One);
        Assert.True(Tugtown.Engine.Physics.Raycast(Vector3.Zero, Vector3.UnitZ));

        // The old place must be empty and the new one solid straight away, with no step run in
        // between.
        box.Transform.Position = new Vector3(0, 5, 3);
        Assert.False(Tugtown.Engine.Physics.Raycast(Vector3.Zero, Vector3.UnitZ));
        Assert.True(Tugtown.Engine.Physics.Raycast(new Vector3(0, 5, 0), Vector3.UnitZ));

        box.GetComponent<Collider>()!.Enabled = false;
        Assert.False(Tugtown.Engine.Physics.Raycast(new Vector3(0, 5, 0), Vector3.UnitZ));
    }

    [Fact]
    public void Shapes_follow_their_settings_center_size_and_capsule_direction()
    {
        var go = new GameObject("capsule");
        var cap = go.AddComponent<CapsuleCollider>();
        cap.Radius = 0.5f;
        cap.Height = 4f;
        // Direction 0 lays the capsule along x. Height 4 includes the round ends, so it reaches x
        // = 2: a ray at 1.8 hits and one at 2.2 misses.
        cap.Direction = 0;
        cap.Center = new Vector3(0, 1, 0);

        Assert.True(Tugtown.Engine.Physics.Raycast(new Vector3(1.8f, 10, 0), -Vector3.UnitY, out var hit));
        // on the cap: centre at x 1.5, so y = 1 + sqrt(0.5² - 0.3²)
        Assert.Equal(1.4f, hit.Point.Y, 3);
        Assert.False(Tugtown.Engine.Physics.Raycast(new Vector3(2.2f, 10, 0), -Vector3.UnitY));

        // Scaling doubles the centre to y = 2 and the radius to 1. The ray at x = 2.5 now meets
        // the straight part, which ends at x = 3, so the hit is at y = 3.
        go.Transform.LocalScale = new Vector3(2, 2, 2);
        Assert.True(Tugtown.Engine.Physics.Raycast(new Vector3(2.5f, 10, 0), -Vector3.UnitY, out hit));
        Assert.Equal(3f, hit.Point.Y, 2);

        var box = new GameObject("box").AddComponent<BoxCollider>();
        box.Transform.Position = new Vector3(0, 0, 20);
        box.Size = new Vector3(1, 1, 4);
        Assert.True(Tugtown.Engine.Physics.Raycast(new Vector3(0, 0, 30), -Vector3.UnitZ, out hit));
        Assert.Equal(22f, hit.Point.Z, 3);
        // The same box is resized after it has already been hit, so a shape kept from the first
        // cast would still answer 22 and not 24.
        box.Size = new Vector3(1, 1, 8);
        Assert.True(Tugtown.Engine.Physics.Raycast(new Vector3(0, 0, 30), -Vector3.UnitZ, out hit));
        Assert.Equal(24f, hit.Point.Z, 3);
    }
}
