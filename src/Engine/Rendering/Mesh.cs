using System.Numerics;

namespace Tugtown.Engine;

/// <summary>
/// Triangle geometry in an object's local space: positions, normals, texture coordinates, optional vertex
/// colours and triangle indices, wound so that (b − a) × (c − a), computed with <see cref="Vector3.Cross"/>,
/// points out of the surface (counter-clockwise seen from outside when the axes are taken right-handed).
/// Generated meshes (a rope's tube, say) rewrite their arrays and call <see cref="MarkChanged"/>; the window
/// uploads a mesh again when its <see cref="Version"/> moves.
/// </summary>
public sealed class Mesh
{
    /// <summary>A name for debugging.</summary>
    public string Name { get; set; } = "";

    /// <summary>Vertex positions.</summary>
    public Vector3[] Vertices { get; set; } = [];

    /// <summary>Vertex normals (one per vertex).</summary>
    public Vector3[] Normals { get; set; } = [];

    /// <summary>Texture coordinates (one per vertex, or empty).</summary>
    public Vector2[] Uvs { get; set; } = [];

    /// <summary>Vertex colours (one per vertex, or empty for white).</summary>
    public Color[] Colors { get; set; } = [];

    /// <summary>Triangle indices, three per triangle.</summary>
    public int[] Indices { get; set; } = [];

    /// <summary>Number of vertices in use (generated meshes may keep spare room at the end).</summary>
    public int VertexCount { get; set; }

    /// <summary>Number of indices in use.</summary>
    public int IndexCount { get; set; }

    /// <summary>Bumped on every change.</summary>
    public int Version { get; private set; }

    /// <summary>Marks the arrays changed.</summary>
    public void MarkChanged() => Version++;

    /// <summary>Local bounds of the used vertices.</summary>
    public (Vector3 Min, Vector3 Max) Bounds()
    {
        if (VertexCount == 0)
        {
            return (Vector3.Zero, Vector3.Zero);
        }
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        for (var i = 0; i < VertexCount; i++)
        {
            min = Vector3.Min(min, Vertices[i]);
            max = Vector3.Max(max, Vertices[i]);
        }
        return (min, max);
    }
}
