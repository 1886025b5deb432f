namespace Tugtown.Engine;

/// <summary>How a surface looks: a colour, an optional texture, and a few flags the lit shader reads.</summary>
public sealed class Material
{
    /// <summary>Makes a material of one colour.</summary>
    public Material(string name, Color color)
    {
        Name = name;
        Color = color;
    }

    /// <summary>A name for debugging.</summary>
    public string Name { get; set; }

    /// <summary>The base colour (multiplied with the texture and vertex colours).</summary>
    public Color Color { get; set; }

    /// <summary>An optional texture.</summary>
    public Texture2D? Texture { get; set; }

    /// <summary>Light the surface (false: draw the colour flat, for skies, glows and effects).</summary>
    public bool Lit { get; set; } = true;

    /// <summary>Glow added on top of the lit colour (0: none).</summary>
    public float Emission { get; set; }

    /// <summary>Shallow copy (a template's material can be varied per instance).</summary>
    public Material Copy() => (Material)MemberwiseClone();
}
