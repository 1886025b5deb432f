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

    /// <summary>Whether the window waits for the display's refresh before showing a frame (the window follows it at its next frame).</summary>
    public static bool VSync
    {
        get => S.VSync;
        set => S.VSync = value;
    }

    /// <summary>The display's refresh rate in frames a second as the window read it, or 0 when unknown (headless).</summary>
    public static int RefreshRate
    {
        get => S.RefreshRate;
        set => S.RefreshRate = value;
    }

    /// <summary>
    /// How much larger than its fitted size every canvas draws (1 as designed; see <see cref="Canvas.ScaleFactor"/>);
    /// kept between <see cref="MinUiScale"/> and <see cref="MaxUiScale"/>.
    /// </summary>
    public static float UiScale
    {
        get => S.UiScale;
        set => S.UiScale = float.IsFinite(value) ? Math.Clamp(value, MinUiScale, MaxUiScale) : 1f;
    }

    /// <summary>The smallest <see cref="UiScale"/>.</summary>
    public const float MinUiScale = 0.75f;

    /// <summary>The largest <see cref="UiScale"/>.</summary>
    public const float MaxUiScale = 2f;
}
