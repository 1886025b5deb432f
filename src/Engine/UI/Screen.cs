namespace Tugtown.Engine;

/// <summary>The size of the drawing surface in pixels (the window, or 540×960 headless).</summary>
public static class Screen
{
    /// <summary>Width in pixels.</summary>
    public static int Width { get; set; } = 540;

    /// <summary>Height in pixels.</summary>
    public static int Height { get; set; } = 960;

    /// <summary>Whether the window should fill the screen (the window follows it at its next frame; headless it is only kept).</summary>
    public static bool FullScreen { get; set; }
}
