namespace Tugtown.Engine;

/// <summary>
/// Draws a mesh with the object's world transform. A renderer of a character made of parts may hold several
/// materials; swapping <see cref="Material"/> (or the whole <see cref="Materials"/> array) changes how every
/// part drawn with it looks, which is how blinking is shown.
/// </summary>
public sealed class MeshRenderer : Component
{
    private Material[] _materials = [];

    /// <summary>The geometry.</summary>
    public Mesh? Mesh { get; set; }

    /// <summary>The first material (setting it replaces the first entry, or makes the array of one).</summary>
    public Material? Material
    {
        get => _materials.Length > 0 ? _materials[0] : null;
        set
        {
            if (value is null)
            {
                _materials = [];
            }
            else if (_materials.Length == 0)
            {
                _materials = [value];
            }
            else
            {
                _materials = (Material[])_materials.Clone();
                _materials[0] = value;
            }
        }
    }

    /// <summary>All materials; the window draws the mesh with the first one.</summary>
    public Material[] Materials
    {
        get => _materials;
        set => _materials = value ?? [];
    }

    /// <summary>Casts a soft shadow on the ground.</summary>
    public bool CastShadows { get; set; } = true;

    /// <summary>Renderers with a higher order draw later (transparent effects).</summary>
    public int SortingOrder { get; set; }

    /// <inheritdoc />
    protected override void OnEnable() => RenderRegistry<MeshRenderer>.Add(this);

    /// <inheritdoc />
    protected override void OnDisable() => RenderRegistry<MeshRenderer>.Remove(this);
}
