namespace Tugtown.Engine;

/// <summary>A picture cut from a texture: a rectangle of it, a pivot and a scale.</summary>
public sealed class Sprite
{
    private Sprite(Texture2D texture, float x, float y, float w, float h, float pivotX, float pivotY, float pixelsPerUnit)
    {
        Texture = texture;
        X = x;
        Y = y;
        Width = w;
        Height = h;
        PivotX = pivotX;
        PivotY = pivotY;
        PixelsPerUnit = pixelsPerUnit;
    }

    /// <summary>The texture.</summary>
    public Texture2D Texture { get; }

    /// <summary>Left of the rectangle in pixels.</summary>
    public float X { get; }

    /// <summary>Top of the rectangle in pixels.</summary>
    public float Y { get; }

    /// <summary>Width in pixels.</summary>
    public float Width { get; }

    /// <summary>Height in pixels.</summary>
    public float Height { get; }

    /// <summary>Pivot x as a fraction of the width.</summary>
    public float PivotX { get; }

    /// <summary>Pivot y as a fraction of the height.</summary>
    public float PivotY { get; }

    /// <summary>Pixels per world unit.</summary>
    public float PixelsPerUnit { get; }

    /// <summary>A name for debugging.</summary>
    public string Name { get; set; } = "";

    /// <summary>Makes a sprite from a rectangle of <paramref name="texture"/>.</summary>
    public static Sprite Create(Texture2D texture, float x, float y, float width, float height, float pivotX = 0.5f, float pivotY = 0.5f, float pixelsPerUnit = 100f)
        => new(texture, x, y, width, height, pivotX, pivotY, pixelsPerUnit);

    /// <summary>A sprite covering the whole texture.</summary>
    public static Sprite Create(Texture2D texture) => new(texture, 0, 0, texture.Width, texture.Height, 0.5f, 0.5f, 100f);
}
