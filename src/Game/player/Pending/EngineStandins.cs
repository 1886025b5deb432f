// Stand-ins for engine pieces that other branches are building; removed as they land.
using System.Runtime.CompilerServices;

namespace Tugtown.Engine;

/// <summary>
/// Stores only the last trigger id and a count of calls; no state machine or clip runs behind it.
/// </summary>
public class Animator : Component
{
    /// <summary>
    /// FNV-1a folding over UTF-16 chars: each step xors a char in, then multiplies by the prime.
    /// The result depends only on the name, so equal names give equal ids in different instances
    /// and runs.
    /// </summary>
    public static int StringToHash(string name)
    {
        // The start value exceeds int.MaxValue and the products overflow; unchecked lets both wrap
        // to 32 bits instead of failing to compile or throwing.
        unchecked
        {
            var h = (int)2166136261;
            foreach (var c in name)
            {
                h = (h ^ c) * 16777619;
            }
            return h;
        }
    }

    public int LastTrigger { get; private set; }

    public int TriggerCount { get; private set; }

    public void SetTrigger(int id)
    {
        LastTrigger = id;
        TriggerCount++;
    }
}

public class ParticleSystem : Component
{
    public bool IsPlaying { get; private set; }

    /// <summary>
    /// Also rises on a Play that comes while already playing, so one full run of UpgradeRoutine
    /// adds two.
    /// </summary>
    public int PlayCount { get; private set; }

    public void Play()
    {
        IsPlaying = true;
        PlayCount++;
    }

    public void Stop() => IsPlaying = false;
}

[Flags]
public enum RigidbodyConstraints
{
    None = 0,
    FreezePositionX = 2,
    FreezePositionY = 4,
    FreezePositionZ = 8,
    FreezeRotationX = 16,
    FreezeRotationY = 32,
    FreezeRotationZ = 64,
    /// <summary>
    /// The groups join the single-axis bits: 2+4+8 = 14, 16+32+64 = 112, and FreezeAll is 126.
    /// </summary>
    FreezePosition = FreezePositionX | FreezePositionY | FreezePositionZ,
    FreezeRotation = FreezeRotationX | FreezeRotationY | FreezeRotationZ,
    FreezeAll = FreezePosition | FreezeRotation,
}

public static class RigidbodyStandinExtensions
{
    private sealed class Extra
    {
        public float Drag;
        public float AngularDrag;
        public RigidbodyConstraints Constraints;
    }

    /// <summary>
    /// Keys are held weakly and compared by reference, so an entry does not keep its Rigidbody
    /// alive. GetOrCreateValue makes a blank Extra on first access, so a body nobody has set reads
    /// 0 drag and None.
    /// </summary>
    private static readonly ConditionalWeakTable<Rigidbody, Extra> _extra = new();

    extension(Rigidbody rb)
    {
        public float Drag
        {
            get => _extra.GetOrCreateValue(rb).Drag;
            set => _extra.GetOrCreateValue(rb).Drag = value;
        }

        public float AngularDrag
        {
            get => _extra.GetOrCreateValue(rb).AngularDrag;
            set => _extra.GetOrCreateValue(rb).AngularDrag = value;
        }

        public RigidbodyConstraints Constraints
        {
            get => _extra.GetOrCreateValue(rb).Constraints;
            set => _extra.GetOrCreateValue(rb).Constraints = value;
        }
    }
}

public class SphereCollider : Collider
{
    public float Radius { get; set; } = 0.5f;
}

public class BoxCollider : Collider
{
    public System.Numerics.Vector3 Size { get; set; } = System.Numerics.Vector3.One;
}

public class CapsuleCollider : Collider
{
    public float Radius { get; set; } = 0.5f;

    public float Height { get; set; } = 2f;
}

public struct RaycastHit
{
    public Collider Collider;
    public System.Numerics.Vector3 Point;
    public float Distance;
}

public static class Physics
{
    public static Func<System.Numerics.Vector3, System.Numerics.Vector3, float, int, (bool, RaycastHit)>? Caster;

    public static bool Raycast(System.Numerics.Vector3 origin, System.Numerics.Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = Layers.DefaultRaycastLayers)
    {
        if (Caster is null)
        {
            hit = default;
            return true;
        }
        var (ok, h) = Caster(origin, direction, maxDistance, layerMask);
        // Filled even when the caster reports a miss, so callers must go by the returned flag.
        hit = h;
        return ok;
    }
}

public class DynamicJoystick : Component
{
    public float Horizontal { get; set; }

    public float Vertical { get; set; }

    /// <summary>
    /// PlayerController calls this as input goes on or off, so a stick held at that moment does not
    /// carry over into FixedUpdate.
    /// </summary>
    public void Reset()
    {
        Horizontal = 0f;
        Vertical = 0f;
    }
}

public enum KeyCode { None, W, S }

public static class Input
{
    public static readonly HashSet<KeyCode> Held = new();

    public static bool GetKey(KeyCode key) => Held.Contains(key);
}
