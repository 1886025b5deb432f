using System.Numerics;
using Tugtown.Engine;

namespace VARN;

/// <summary>Small helpers the templates share: finding a named part and adding a decoration to it.</summary>
internal static class TemplateParts
{
    /// <summary>The first object of that name below <paramref name="root"/>, depth first.</summary>
    public static Transform Find(Transform root, string name)
        => TryFind(root, name) ?? throw new InvalidOperationException($"no part '{name}' below '{root.GameObject.Name}'");

    /// <summary>The first object of that name below <paramref name="root"/>, depth first, or null.</summary>
    public static Transform? TryFind(Transform root, string name)
    {
        foreach (var c in root.Children)
        {
            if (c.GameObject.Name == name)
            {
                return c;
            }
            if (TryFind(c, name) is { } found)
            {
                return found;
            }
        }
        return null;
    }

    /// <summary>Adds a primitive decoration under <paramref name="parent"/>, placed and sized for a figure of scale <paramref name="scale"/>.</summary>
    public static MeshRenderer Piece(PrimitiveShape shape, string name, Material material, Transform parent, Vector3 position, Vector3 size, float scale = 1f)
    {
        var r = Primitives.Create(shape, name, material, parent);
        r.Transform.LocalPosition = position * scale;
        r.Transform.LocalScale = size * scale;
        return r;
    }
}
