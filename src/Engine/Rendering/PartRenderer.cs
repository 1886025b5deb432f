namespace Tugtown.Engine;

/// <summary>
/// The renderer of a character made of parts: one handle for the <see cref="MeshRenderer"/>s of all its parts.
/// Setting <see cref="Material"/> to any material other than <see cref="BaseMaterial"/> draws every part with it
/// (a blink, a flash); setting <see cref="BaseMaterial"/> (or null) gives each part back the material it was
/// built with. So code that swaps "the character's material" between a normal and a blink material sees the
/// whole character change and come back in its own colours.
/// </summary>
public sealed class PartRenderer : Component, ICopyHook
{
    private MeshRenderer[] _parts = [];
    private Material?[] _own = [];
    private Material? _override;

    /// <summary>The material that stands for the character's own look (its parts keep their own materials while it is set).</summary>
    public Material? BaseMaterial { get; set; }

    /// <summary>The part renderers in the order they were collected.</summary>
    public IReadOnlyList<MeshRenderer> Parts => _parts;

    /// <summary>The material the character is drawn with now: the override, or <see cref="BaseMaterial"/>.</summary>
    public Material? Material
    {
        get => _override ?? BaseMaterial;
        set
        {
            _override = value is null || ReferenceEquals(value, BaseMaterial) ? null : value;
            for (var i = 0; i < _parts.Length; i++)
            {
                if (_parts[i] is { } r && r.IsAlive)
                {
                    r.Material = _override ?? _own[i];
                }
            }
        }
    }

    /// <summary>Takes every mesh renderer on this object and below it (inactive ones too) as the parts, remembering their materials.</summary>
    public void CollectParts() => SetParts(GameObject.GetComponentsInChildren<MeshRenderer>(includeInactive: true));

    /// <summary>Takes <paramref name="parts"/> as the parts, remembering their current materials as their own.</summary>
    public void SetParts(IEnumerable<MeshRenderer> parts)
    {
        _parts = parts.ToArray();
        _own = new Material?[_parts.Length];
        for (var i = 0; i < _parts.Length; i++)
        {
            _own[i] = _parts[i].Material;
        }
        if (_override is not null)
        {
            Material = _override;
        }
    }

    // a copy draws its own parts, and remembers their materials in its own array
    void ICopyHook.RemapCopy(CopyMap map)
    {
        _parts = map.Objects(_parts);
        _own = (Material?[])_own.Clone();
    }
}
