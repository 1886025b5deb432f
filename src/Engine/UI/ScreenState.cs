namespace Tugtown.Engine;

/// <summary>The drawing surface of one world (the static <see cref="Screen"/> is its view).</summary>
internal sealed class ScreenState
{
    public int Width = 540;
    public int Height = 960;
    public bool FullScreen;
}
