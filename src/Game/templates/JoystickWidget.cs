/*
 * Builds the joystick as three nested objects, a touch area holding a ring that holds a knob, and
 * hands the ring and knob to the DynamicJoystick on the area.
 */
using System.Numerics;
using Tugtown.Engine;

namespace VARN;

/// <summary>The on-screen joystick of a level: the lower part of the screen starts it; a ring and a knob show it.</summary>
public static class JoystickWidget
{
    public static DynamicJoystick Build(Transform canvas)
    {
        var areaGo = new GameObject("Joystick", canvas);
        var area = areaGo.AddComponent<RectTransform>().Stretch();
        // Set after Stretch, to pull the top edge down to three quarters of the canvas height; the
        // top quarter stays outside the area.
        area.AnchorMax = new Vector2(1f, 0.75f);
        var stick = areaGo.AddComponent<DynamicJoystick>();
        var ringGo = new GameObject("Background", areaGo.Transform);
        var ring = ringGo.AddComponent<RectTransform>().Place(Vector2.Zero, new Vector2(0.5f, 0.5f), new Vector2(300f, 300f), Vector2.Zero);
        var ringImage = ringGo.AddComponent<Image>();
        ringImage.Sprite = UiSprites.Ring;
        ringImage.Color = new Color(1f, 1f, 1f, 0.55f);
        // The ring, like the knob, takes no touches itself, so they reach the area below.
        ringImage.RaycastTarget = false;
        var knobGo = new GameObject("Handle", ringGo.Transform);
        var knob = knobGo.AddComponent<RectTransform>().Place(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(130f, 130f), Vector2.Zero);
        var knobImage = knobGo.AddComponent<Image>();
        knobImage.Sprite = UiSprites.Disc;
        knobImage.Color = new Color(1f, 1f, 1f, 0.9f);
        knobImage.RaycastTarget = false;
        stick.Background = ring;
        stick.Handle = knob;
        // Returned switched off: the caller has to activate the object before it can be used.
        areaGo.SetActive(false);
        return stick;
    }
}
