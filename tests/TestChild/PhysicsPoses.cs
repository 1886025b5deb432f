using System.Globalization;
using System.Numerics;
using Tugtown.Engine;

namespace Tugtown.TestChild;

/// <summary>
/// A crowded physics scene stepped in a process of its own: a heap of balls, boxes and capsules falling into a walled
/// yard, two ragdolls, a trigger volume and a kinematic sweeper going round through it all. Every 250 steps it prints
/// a hash of every body's pose and velocity (to the bit) and of every contact and trigger notice in the order they
/// came. The physics library finds its pairs through a table hashed with a seed drawn anew in every process, so two
/// processes print the same lines only if nothing in a step depends on the order in which the library keeps its pairs.
/// </summary>
internal static class PhysicsPoses
{
    private static ulong _notices = 14695981039346656037UL;
    private static int _noticeCount;

    public static int Run(int steps, TextWriter output)
    {
        World.Begin();
        Log.ToConsole = false;
        Static("ground", new Vector3(0f, -0.5f, 0f), new Vector3(30f, 1f, 30f));
        for (var side = 0; side < 4; side++)
        {
            var along = side % 2 == 0;
            var at = (side < 2 ? -1f : 1f) * 6f;
            Static("wall " + side, along ? new Vector3(0f, 1f, at) : new Vector3(at, 1f, 0f), along ? new Vector3(12f, 2f, 0.4f) : new Vector3(0.4f, 2f, 12f));
        }
        var zone = Static("zone", new Vector3(2f, 0.5f, 2f), new Vector3(3f, 1f, 3f));
        zone.GetComponent<BoxCollider>()!.IsTrigger = true;
        zone.AddComponent<NoticeHash>();

        var bodies = new List<Rigidbody>();
        for (var i = 0; i < 90; i++)
        {
            var go = new GameObject("body " + i);
            // a heap: close enough that the pieces land on one another, in no tidy rows
            go.Transform.Position = new Vector3(((i * 37) % 11 - 5) * 0.45f, 1f + i * 0.35f, ((i * 53) % 13 - 6) * 0.4f);
            go.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(i * 0.7f, i * 0.3f, i * 0.11f);
            switch (i % 3)
            {
                case 0:
                    go.AddComponent<SphereCollider>().Radius = 0.3f;
                    break;
                case 1:
                    go.AddComponent<BoxCollider>().Size = new Vector3(0.5f, 0.4f, 0.6f);
                    break;
                default:
                    var capsule = go.AddComponent<CapsuleCollider>();
                    capsule.Radius = 0.2f;
                    capsule.Height = 0.9f;
                    break;
            }
            var rb = go.AddComponent<Rigidbody>();
            rb.Mass = 1f + i % 4;
            go.AddComponent<NoticeHash>();
            bodies.Add(rb);
        }
        RigPart[] limb =
        [
            new("Top", -1, new(0f, 0.9f, 0f), true, RigShape.Box, new(0.4f, 0.4f, 0.3f), Vector3.Zero, 1, Vector3.UnitY, 20f, 10f, 0.5f),
            new("Arm", 0, new(0.2f, 0f, 0f), true, RigShape.Capsule, new(0.1f, 0.6f, 0f), new(0.3f, 0f, 0f), 0, Vector3.UnitX, 45f, 5f, 0.5f),
            new("Leg", 0, new(0f, -0.3f, 0f), true, RigShape.Capsule, new(0.1f, 0.6f, 0f), new(0f, -0.3f, 0f), 1, -Vector3.UnitY, 30f, 5f, 0.5f),
        ];
        foreach (var x in new[] { -3f, 3f })
        {
            var figure = new GameObject("figure " + x.ToString(CultureInfo.InvariantCulture));
            figure.Transform.Position = new Vector3(x, 3f, 0f);
            figure.AddComponent<CapsuleCollider>().Height = 1.6f;
            bodies.AddRange(RagdollBuilder.Build(figure, limb, mass: 20f, held: false));
            bodies.Add(figure.GetComponent<Rigidbody>()!);
            figure.AddComponent<NoticeHash>();
        }
        var sweeper = new GameObject("sweeper");
        sweeper.AddComponent<BoxCollider>().Size = new Vector3(3f, 0.6f, 0.4f);
        var sweep = sweeper.AddComponent<Rigidbody>();
        sweep.IsKinematic = true;

        for (var step = 1; step <= steps; step++)
        {
            var angle = step * 0.01f;
            sweep.MovePosition(new Vector3(MathF.Cos(angle) * 4f, 0.3f, MathF.Sin(angle) * 4f));
            sweep.MoveRotation(Quaternion.CreateFromYawPitchRoll(-angle, 0f, 0f));
            Frames.Step(Time.FixedDeltaTime);
            if (step % 250 == 0 || step == steps)
            {
                output.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"step {step} poses {Poses(bodies):x16} notices {_notices:x16} ({_noticeCount})"));
            }
        }
        output.Flush();
        return 0;
    }

    private static GameObject Static(string name, Vector3 position, Vector3 size)
    {
        var go = new GameObject(name);
        go.Transform.Position = position;
        go.AddComponent<BoxCollider>().Size = size;
        return go;
    }

    private static ulong Poses(List<Rigidbody> bodies)
    {
        var h = 14695981039346656037UL;
        foreach (var rb in bodies)
        {
            var t = rb.Transform;
            foreach (var f in new[] { t.Position.X, t.Position.Y, t.Position.Z, t.Rotation.X, t.Rotation.Y, t.Rotation.Z, t.Rotation.W, rb.Velocity.X, rb.Velocity.Y, rb.Velocity.Z })
            {
                h = (h ^ BitConverter.SingleToUInt32Bits(f)) * 1099511628211UL;
            }
        }
        return h;
    }

    private static void Fold(string what, GameObject self, GameObject other)
    {
        foreach (var c in $"{what}:{self.Name}:{other.Name};")
        {
            _notices = (_notices ^ c) * 1099511628211UL;
        }
        _noticeCount++;
    }

    private sealed class NoticeHash : Component
    {
        protected override void OnCollisionEnter(Collision collision) => Fold("enter", GameObject, collision.GameObject);

        protected override void OnCollisionStay(Collision collision) => Fold("stay", GameObject, collision.GameObject);

        protected override void OnCollisionExit(Collision collision) => Fold("exit", GameObject, collision.GameObject);

        protected override void OnTriggerEnter(Collider other) => Fold("trigger", GameObject, other.GameObject);

        protected override void OnTriggerExit(Collider other) => Fold("left", GameObject, other.GameObject);
    }
}
