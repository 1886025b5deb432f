namespace Tugtown.Engine;

/// <summary>The scene's directional light: it shines along its object's forward direction.</summary>
public sealed class Light : Component
{
    /// <summary>Light colour.</summary>
    public Color Color { get; set; } = new(1f, 0.97f, 0.9f);

    /// <summary>Strength of the direct light.</summary>
    public float Intensity { get; set; } = 1f;

    /// <summary>Colour of the ambient light that reaches every surface.</summary>
    public Color Ambient { get; set; } = new(0.55f, 0.6f, 0.7f);

    /// <inheritdoc />
    protected override void OnEnable() => RenderRegistry<Light>.Add(this);

    /// <inheritdoc />
    protected override void OnDisable() => RenderRegistry<Light>.Remove(this);
}
