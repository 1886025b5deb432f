namespace Tugtown.Engine;

/// <summary>
/// A component that takes presses inside its own rectangle (the joystick's area). The press that begins in
/// it comes back with every move of the finger and its release, wherever the finger goes.
/// </summary>
public interface IPointerHandler
{
    /// <summary>A finger went down inside the rectangle.</summary>
    void OnPointerDown(in PointerEvent e);

    /// <summary>The finger moved.</summary>
    void OnDrag(in PointerEvent e);

    /// <summary>The finger went up.</summary>
    void OnPointerUp(in PointerEvent e);
}
