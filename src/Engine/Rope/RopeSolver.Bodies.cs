using System.Numerics;
using Jitter2.Dynamics;

namespace Tugtown.Engine;

// the two-way coupling with the rigid bodies: the pinned bodies get the rope's pull as impulses
public sealed partial class RopeSolver
{
    private static float BodyInverseMass(Rigidbody? rb)
    {
        if (rb?.Body is not { } b || rb.IsKinematic || b.MotionType != MotionType.Dynamic)
        {
            return 0f;
        }
        if ((rb.Constraints & RigidbodyConstraints.FreezePosition) == RigidbodyConstraints.FreezePosition)
        {
            return 0f;
        }
        return 1f / rb.Mass;
    }

    private void PullBodies(float h, float dt)
    {
        for (var p = 0; p < _pins.Count; p++)
        {
            var pin = _pins[p];
            var force = MathF.Abs(pin.Lambda) / (h * dt);
            if (force > pin.BreakThreshold)
            {
                pin.Broken = true;
            }
            pin.Tethered = false;
        }
        // a taut rope takes away the velocity that would part its two ends, plus a little of the overstretch
        for (var t = 0; t < _tethers.Count; t++)
        {
            var te = _tethers[t];
            var a = te.A;
            var b = te.B;
            a.Tethered = true;
            b.Tethered = true;
            var w = a.InvMass + b.InvMass;
            var d = b.Target - a.Target;
            var dist = d.Length();
            if (w <= 0f || dist < 1e-6f || dist < te.Rest * 0.999f || !float.IsFinite(dist))
            {
                continue;
            }
            var nrm = d / dist;
            var vrel = Vector3.Dot(Velocity(b) - Velocity(a), nrm);
            var bias = TetherBias * MathF.Max(0f, dist - te.Rest) / dt;
            var j = (vrel + bias) / w;
            if (j <= 0f || !float.IsFinite(j))
            {
                continue;
            }
            j = MathF.Min(j, MaxBodyPull / w);
            Push(a, nrm * j);
            Push(b, -nrm * j);
        }
        // a pin without a partner pulls its body by the rope's share of the corrections
        for (var p = 0; p < _pins.Count; p++)
        {
            var pin = _pins[p];
            if (!pin.Tethered && pin.InvMass > 0f)
            {
                Push(pin, pin.BodyShift * (TetherBias / (pin.InvMass * dt)));
            }
            pin.LastTarget = pin.Target;
        }
    }

    /// <summary>Share of a taut rope's overstretch that the bodies are pulled back by per step.</summary>
    private const float TetherBias = 0.2f;

    private static Vector3 Velocity(PinConstraintBatch.Pin pin) =>
        pin.Collider.Rigidbody is { Body: { } body } ? body.Velocity.ToN() : Vector3.Zero;

    private static void Push(PinConstraintBatch.Pin pin, Vector3 impulse)
    {
        if (pin.InvMass <= 0f || pin.Collider.Rigidbody is not { Body: { } body } || !JitterConvert.IsFinite(impulse))
        {
            return;
        }
        var dv = impulse * pin.InvMass;
        var len = dv.Length();
        if (len < 1e-9f)
        {
            return;
        }
        if (len > MaxBodyPull)
        {
            impulse *= MaxBodyPull / len;
        }
        var j = impulse.ToJ();
        var at = pin.Target.ToJ();
        body.ApplyImpulse(in j, in at, true);
    }
}
