namespace Tugtown.Engine;

/// <summary>How an image fills its rectangle.</summary>
public enum ImageType
{
    /// <summary>The whole image.</summary>
    Simple,

    /// <summary>A share of the image given by <see cref="Image.FillAmount"/>.</summary>
    Filled,
}
