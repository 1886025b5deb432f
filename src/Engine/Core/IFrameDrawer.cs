namespace Tugtown.Engine;

/// <summary>Draws the frame at step 8 (window only).</summary>
public interface IFrameDrawer
{
    /// <summary>Draws the active camera's view and the UI.</summary>
    void Draw();
}
