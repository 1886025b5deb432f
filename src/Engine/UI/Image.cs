namespace Tugtown.Engine;

/// <summary>An image: a sprite or a plain colour, whole or filled.</summary>
public sealed class Image : Graphic
{
    private float _fillAmount = 1f;

    /// <summary>The picture; null draws a plain rectangle of <see cref="Graphic.Color"/>.</summary>
    public Sprite? Sprite { get; set; }

    /// <summary>Simple or filled.</summary>
    public ImageType Type { get; set; }

    /// <summary>How a filled image grows.</summary>
    public FillMethod FillMethod { get; set; }

    /// <summary>Where a filled image starts (see <see cref="FillMethod"/>).</summary>
    public int FillOrigin { get; set; }

    /// <summary>The filled share in [0, 1] (NaN and out-of-range values are clamped when drawn).</summary>
    public float FillAmount
    {
        get => _fillAmount;
        set => _fillAmount = value;
    }

    /// <summary>Radius of rounded corners in canvas units (0: square).</summary>
    public float CornerRadius { get; set; }

    /// <summary>Keep the sprite's aspect inside the rectangle.</summary>
    public bool PreserveAspect { get; set; }
}
