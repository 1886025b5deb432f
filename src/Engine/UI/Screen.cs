namespace Tugtown.Engine;

/// <summary>The size of the current world's drawing surface in pixels (the window, or 540×960 headless).</summary>
public static class Screen
{
    private static ScreenState S => World.Current.Display;

    /// <summary>Width in pixels.</summary>
    public static int Width
    {
        get => S.Width;
        set => S.Width = value;
    }

    /// <summary>Height in pixels.</summary>
    public static int Height
    {
        get => S.Height;
        set => S.Height = value;
    }

    /// <summary>Whether the window should fill the screen (the window follows it at its next frame; headless it is only kept).</summary>
    public static bool FullScreen
    {
        get => S.FullScreen;
        set => S.FullScreen = value;
    }
}
