using System.Numerics;

namespace Tugtown.Engine;

/// <summary>Queries of the running world's physics.</summary>
public static class Physics
{
    /// <summary>
    /// Casts a ray and returns the first collider it meets within <paramref name="maxDistance"/> (unlimited by default)
    /// whose object's layer is in <paramref name="layerMask"/>. Colliders that contain the origin are not hit.
    /// </summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = Layers.DefaultRaycastLayers)
    {
        if (PhysicsWorld.Current is { } w)
        {
            return w.Raycast(origin, direction, out hit, maxDistance, layerMask);
        }
        hit = default;
        return false;
    }

    /// <summary>Casts a ray without reporting the hit.</summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity, int layerMask = Layers.DefaultRaycastLayers) =>
        Raycast(origin, direction, out _, maxDistance, layerMask);

    /// <summary>Gravity of the running world's physics (units per second squared).</summary>
    public static Vector3 Gravity
    {
        get => PhysicsWorld.ForCurrent().Gravity;
        set => PhysicsWorld.ForCurrent().Gravity = value;
    }
}
