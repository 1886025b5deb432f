using System.Numerics;
using Tugtown.Engine;

namespace VARN;

/// <summary>Puts coloured unit shapes into a scene or template; one material per colour, shared.</summary>
public static class Shapes
{
    // what this keeps for one run lives in the current world
    private sealed class PerWorld
    {
        public readonly Dictionary<Color, Material> _materials = new();
    }

    private static PerWorld S => World.Current.Own<PerWorld>();

    private static Dictionary<Color, Material> _materials => S._materials;

    /// <summary>The shared lit material of a colour.</summary>
    public static Material MaterialOf(Color color)
    {
        if (!_materials.TryGetValue(color, out var m))
        {
            m = new Material("colour " + color, color);
            _materials[color] = m;
        }
        return m;
    }

    /// <summary>An object at a local position with a local heading, without a shape.</summary>
    public static GameObject Node(string name, Transform? parent, Vector3 localPosition, float heading = 0f)
    {
        var go = new GameObject(name, parent);
        go.Transform.LocalPosition = localPosition;
        go.Transform.LocalRotation = Rotations.FromEuler(0f, heading, 0f);
        return go;
    }

    /// <summary>A shape of the given size whose centre stands at the local position.</summary>
    public static GameObject Add(string name, Transform? parent, Mesh mesh, Vector3 localPosition, Vector3 size, Color color,
        float heading = 0f, bool shadows = true)
    {
        var go = Node(name, parent, localPosition, heading);
        go.Transform.LocalScale = size;
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Material = MaterialOf(color);
        r.CastShadows = shadows;
        return go;
    }

    /// <summary>A box standing on the local ground point (its bottom at y).</summary>
    public static GameObject Block(string name, Transform? parent, Vector3 groundPoint, Vector3 size, Color color, float heading = 0f)
        => Add(name, parent, ShapeMeshes.Box, groundPoint + new Vector3(0f, size.Y / 2f, 0f), size, color, heading);

    public static Vector3 Ground(float[] xz, float y = 0f) => new(xz[0], y, xz[1]);

    public static Vector3 V3(float[] v) => new(v[0], v[1], v[2]);
}
