namespace Tugtown.Engine;

/// <summary>The drawing surface of one world (the static <see cref="Screen"/> is its view).</summary>
internal sealed class ScreenState
{
    public int Width = 540;
    public int Height = 960;
    public bool FullScreen;
    public bool VSync = true;
    public int RefreshRate;
    public float UiScale = 1f;
}
