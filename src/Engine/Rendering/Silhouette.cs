namespace Tugtown.Engine;

/// <summary>
/// Keeps its object in sight behind scenery: the window draws the object's meshes once more, flat and
/// see-through in <see cref="Color"/>, over whatever stands in front of them, and then as usual, so what is
/// hidden shows as a silhouette and what is in view shows as itself. For the player and what the player tows.
/// </summary>
public sealed class Silhouette : Component
{
    /// <summary>The silhouette's colour; its alpha is how strongly it shows through.</summary>
    public Color Color { get; set; } = new(0.35f, 0.65f, 1f, 0.65f);

    /// <inheritdoc />
    protected override void OnEnable() => RenderRegistry<Silhouette>.Add(this);

    /// <inheritdoc />
    protected override void OnDisable() => RenderRegistry<Silhouette>.Remove(this);
}
