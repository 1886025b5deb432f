namespace Tugtown.Engine;

/// <summary>
/// Changes the rest length of the <see cref="Rope"/> on the same object by adding or removing particles next to the
/// particle at <see cref="CursorMu"/>: new particles come out of it toward the rope's end (or its start when
/// <see cref="Direction"/> is false), so the particles at the rope's ends and the pinned ones keep their solver indices.
/// </summary>
public sealed class RopeCursor : Component
{
    private float _mu;

    /// <summary>Where along the rope the cursor sits: 0 = first particle, 1 = last.</summary>
    public float CursorMu
    {
        get => _mu;
        set => _mu = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f;
    }

    /// <summary>True: the cursor works toward the rope's end; false: toward its start.</summary>
    public bool Direction { get; set; } = true;

    /// <summary>Sets the rope's rest length to exactly <paramref name="newRestLength"/> (not below 0); nothing while the rope is not live.</summary>
    public void ChangeLength(float newRestLength)
    {
        var rope = GetComponent<Rope>();
        if (rope is { IsLoaded: true })
        {
            rope.ChangeLength(_mu, Direction, newRestLength);
        }
    }
}
