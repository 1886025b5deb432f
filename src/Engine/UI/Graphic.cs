namespace Tugtown.Engine;

/// <summary>A drawn UI element: colour, alpha and whether it takes pointer input.</summary>
public abstract class Graphic : Component
{
    /// <summary>The element's colour (tint for images).</summary>
    public Color Color { get; set; } = Color.White;

    /// <summary>Whether pointer presses on this element stop here (and do not reach the joystick or the game).</summary>
    public bool RaycastTarget { get; set; } = true;

    /// <summary>The element's rectangle.</summary>
    public RectTransform? Rect => GameObject.GetComponent<RectTransform>();
}
