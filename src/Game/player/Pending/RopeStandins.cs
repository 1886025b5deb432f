// Stand-ins for the rope package that another branch is building; removed as it lands.
using System.Collections;
using System.Numerics;

namespace Tugtown.Engine;

public sealed class RopeSection
{
    public int Segments { get; set; } = 8;
}

public sealed class RopeControlPoint
{
    public Vector3 Position;
    public Vector3 InTangent;
    public Vector3 OutTangent;
    public Vector3 Normal;
    public float Mass;
    public float RotationalMass;
    public float Thickness;
    public uint Filter;
    public Color Color;
    public string Name = "";
}

public sealed class RopePath
{
    public List<RopeControlPoint> Points { get; } = new();

    /// <summary>
    /// Turns false again on each added point and on Clear, so FlushEvents belongs after the last
    /// AddControlPoint.
    /// </summary>
    public bool Flushed { get; private set; }

    public void Clear()
    {
        Points.Clear();
        Flushed = false;
    }

    public void AddControlPoint(Vector3 position, Vector3 inTangent, Vector3 outTangent, Vector3 normal, float mass, float rotationalMass, float thickness, uint filter, Color color, string name)
    {
        Points.Add(new RopeControlPoint
        {
            Position = position, InTangent = inTangent, OutTangent = outTangent, Normal = normal, Mass = mass,
            RotationalMass = rotationalMass, Thickness = thickness, Filter = filter, Color = color, Name = name,
        });
        Flushed = false;
    }

    public void FlushEvents() => Flushed = true;
}

public sealed class RopeBlueprint
{
    public RopePath Path { get; } = new();

    public float Resolution { get; set; } = 1f;

    public int ActiveParticleCount { get; private set; }

    public float Length { get; private set; }

    public bool IsDestroyed { get; private set; }

    /// <summary>
    /// An iterator: calling it computes nothing. The first step only yields and the second fills
    /// Length and ActiveParticleCount, so run it to the end before handing the blueprint to a Rope,
    /// which reads both on assignment.
    /// </summary>
    public IEnumerator Generate()
    {
        yield return null;
        var len = 0f;
        for (var i = 1; i < Path.Points.Count; i++)
        {
            // Straight distances between neighbours; tangents are ignored, so a curved path counts
            // as its chords. Fewer than two points leave the length at 0.
            len += Vector3.Distance(Path.Points[i - 1].Position, Path.Points[i].Position);
        }
        Length = len;
        // Resolution acts as the spacing between particles, floored at 0.01 to keep the division
        // finite. Length 2.5 at 0.5 gives 5 gaps and 6 particles; length 0 would give 1, which Max
        // lifts to 2.
        ActiveParticleCount = Math.Max(2, (int)MathF.Ceiling(len / Math.Max(0.01f, Resolution)) + 1);
    }

    public void Destroy() => IsDestroyed = true;
}

public sealed class RopePin
{
    public int ParticleIndex;
    public RopeCollider Collider = null!;
    public Vector3 Offset;
    public Quaternion Rotation;
    public float LinearCompliance;
    public float RotationalCompliance;
    public float BreakThreshold;
}

public sealed class RopePinBatch
{
    public List<RopePin> Pins { get; } = new();

    /// <summary>
    /// Set by the caller; AddConstraint does not raise it, so it has to be kept in line with Pins
    /// by hand.
    /// </summary>
    public int ActiveConstraintCount { get; set; }

    public void AddConstraint(int particleIndex, RopeCollider collider, Vector3 offset, Quaternion rotation, float linearCompliance, float rotationalCompliance, float breakThreshold)
        => Pins.Add(new RopePin
        {
            ParticleIndex = particleIndex, Collider = collider, Offset = offset, Rotation = rotation,
            LinearCompliance = linearCompliance, RotationalCompliance = rotationalCompliance, BreakThreshold = breakThreshold,
        });
}

public sealed class RopePinConstraints
{
    public List<RopePinBatch> Batches { get; } = new();

    public int Version { get; private set; }

    public void Clear() => Batches.Clear();

    public void AddBatch(RopePinBatch batch) => Batches.Add(batch);

    /// <summary>
    /// Clear and AddBatch leave Version alone, so call this after a set of edits to make them
    /// visible to a reader that compares versions.
    /// </summary>
    public void MarkChanged() => Version++;
}

public class RopeCollider : Component
{
}

public class Rope : Component
{
    private RopeBlueprint? _blueprint;
    private readonly List<int> _indices = new();

    public RopeBlueprint? Blueprint
    {
        get => _blueprint;
        set
        {
            _blueprint = value;
            // Indices and rest length are taken at assignment; a later Generate on the same
            // blueprint reaches the rope only when it is assigned again. Clearing first drops the
            // old indices, so a null blueprint leaves none.
            _indices.Clear();
            if (value is not null)
            {
                for (var i = 0; i < value.ActiveParticleCount; i++)
                {
                    _indices.Add(i);
                }
                RestLength = value.Length;
            }
        }
    }

    public bool IsLoaded => _blueprint is not null;

    /// <summary>
    /// Starts as the blueprint's length and is then changed by RopeCursor, hence the internal
    /// setter.
    /// </summary>
    public float RestLength { get; internal set; }

    public IReadOnlyList<int> SolverIndices => _indices;

    public int ActiveParticleCount => _indices.Count;

    public RopePinConstraints PinConstraints { get; } = new();

    public float BendingLimit { get; set; }

    public float PlasticYield { get; set; }
}

public class RopeExtrudedRenderer : Component
{
    public RopeSection? Section { get; set; }

    public Vector2 UvScale { get; set; } = Vector2.One;

    public bool NormalizeV { get; set; } = true;

    public float UvAnchor { get; set; }

    public MeshRenderer? MeshRenderer => GetComponent<MeshRenderer>();
}

public class RopeCursor : Component
{
    public float CursorMu { get; set; }

    public bool Direction { get; set; }

    /// <summary>
    /// Takes the new total, not a change: 3 sets RestLength to 3. The blueprint and the particle
    /// indices stay as they are, CursorMu and Direction are not consulted, and without a Rope
    /// beside it nothing happens.
    /// </summary>
    public void ChangeLength(float length)
    {
        var rope = GetComponent<Rope>();
        if (rope is not null)
        {
            rope.RestLength = length;
        }
    }
}
