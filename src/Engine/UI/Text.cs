namespace Tugtown.Engine;

/// <summary>A text label.</summary>
public sealed class Text : Graphic
{
    /// <summary>The text; "\n" breaks lines.</summary>
    public string Value { get; set; } = "";

    /// <summary>Font size in canvas units.</summary>
    public float FontSize { get; set; } = 48f;

    /// <summary>Placement in the rectangle.</summary>
    public TextAlignment Alignment { get; set; } = TextAlignment.Center;

    /// <summary>Break lines at word boundaries to fit the width.</summary>
    public bool Wrap { get; set; } = true;

    /// <summary>Shrink the font as far as needed so the text fits its rectangle.</summary>
    public bool BestFit { get; set; } = true;

    /// <summary>Use the bold face.</summary>
    public bool Bold { get; set; }

    /// <summary>Draw a soft dark outline behind the glyphs.</summary>
    public bool Outline { get; set; }

    /// <summary>Text labels do not take pointer input by default.</summary>
    public Text()
    {
        RaycastTarget = false;
    }
}
