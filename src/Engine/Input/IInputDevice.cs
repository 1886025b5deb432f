namespace Tugtown.Engine;

/// <summary>
/// Something that reports what is held now (the window's keyboard, mouse, touch screen and gamepad, or a
/// script). The input system asks every device each frame and works out presses, releases and touch phases.
/// </summary>
public interface IInputDevice
{
    /// <summary>Writes the held state of this frame into <paramref name="feed"/>.</summary>
    void Poll(InputFeed feed);
}
