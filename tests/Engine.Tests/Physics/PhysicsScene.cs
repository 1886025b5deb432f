/*
 * Builds the ground, balls and boxes that the physics tests share and moves the simulation on by
 * whole fixed steps. The builders only create and set up objects; nothing falls or touches until
 * Steps runs.
 */
using System.Numerics;
using Tugtown.Engine;

namespace Tugtown.Tests.Engine.Physics;

/// <summary>Small builders for physics scenes.</summary>
public static class PhysicsScene
{
    public static GameObject Ground(string name = "ground", float y = 0f, float size = 20f)
    {
        var go = new GameObject(name);
        // The box is 1 thick and placed by its centre, so lowering it by half puts its top surface
        // exactly at y. With y = 0, a ball of radius 0.5 rests with its centre at 0.5.
        go.Transform.Position = new Vector3(0, y - 0.5f, 0);
        go.AddComponent<BoxCollider>().Size = new Vector3(size, 1f, size);
        return go;
    }

    public static Rigidbody Ball(string name, Vector3 position, float radius = 0.5f, float mass = 1f)
    {
        var go = new GameObject(name);
        go.Transform.Position = position;
        go.AddComponent<SphereCollider>().Radius = radius;
        var rb = go.AddComponent<Rigidbody>();
        rb.Mass = mass;
        return rb;
    }

    public static GameObject StaticBox(string name, Vector3 position, Vector3 size, bool trigger = false)
    {
        var go = new GameObject(name);
        go.Transform.Position = position;
        var box = go.AddComponent<BoxCollider>();
        box.Size = size;
        box.IsTrigger = trigger;
        return go;
    }

    /// <summary>Runs <paramref name="n"/> fixed steps (one per frame of exactly the fixed step).</summary>
    public static void Steps(int n)
    {
        for (var i = 0; i < n; i++)
        {
            Frames.Step(Time.FixedDeltaTime);
        }
    }
}
