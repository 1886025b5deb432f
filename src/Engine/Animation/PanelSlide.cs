namespace Tugtown.Engine;

/// <summary>How a panel enters and leaves the screen.</summary>
public enum PanelSlide
{
    /// <summary>Fades in and out in place.</summary>
    Fade,

    /// <summary>Rises from below the screen and sinks back.</summary>
    FromBottom,

    /// <summary>Drops from above the screen and rises back.</summary>
    FromTop,

    /// <summary>Comes in from the left and leaves to the left.</summary>
    FromLeft,

    /// <summary>Comes in from the right and leaves to the right.</summary>
    FromRight,
}
