namespace Tugtown.Engine;

/// <summary>
/// Draws a mesh with the object's world transform. A renderer of a character made of parts may hold several
/// materials; swapping <see cref="Material"/> (or the whole <see cref="Materials"/> array) changes how every
/// part drawn with it looks, which is how blinking is shown.
/// </summary>
public sealed class MeshRenderer : Component
{
    private Material[] _materials = [];

    // true once the array has been handed out or taken in through Materials: it may then be held elsewhere,
    // so a change of the first material copies it first; an array of our own is changed in place (a blink
    // swaps the material every few frames)
    private bool _materialsShared;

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
                _materialsShared = false;
            }
            else if (_materials.Length == 0)
            {
                _materials = [value];
                _materialsShared = false;
            }
            else if (!ReferenceEquals(_materials[0], value))
            {
                if (_materialsShared)
                {
                    _materials = (Material[])_materials.Clone();
                    _materialsShared = false;
                }
                _materials[0] = value;
            }
        }
    }

    /// <summary>All materials; the window draws the mesh with the first one.</summary>
    public Material[] Materials
    {
        get
        {
            _materialsShared = true;
            return _materials;
        }
        set
        {
            _materials = value ?? [];
            _materialsShared = true;
        }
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
