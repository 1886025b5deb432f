using System.Numerics;
using Tugtown.Engine;

namespace Tugtown.Services;

/// <summary>Small builders for the UI objects that the services and the SDK put on screen.</summary>
public static class UiParts
{
    /// <summary>A canvas root (kept across scene loads when asked) under <paramref name="parent"/>, if given.</summary>
    public static Canvas Canvas(string name, int sortOrder, Transform? parent = null, bool keepAlive = false)
    {
        var go = new GameObject(name, parent);
        go.AddComponent<RectTransform>().Stretch();
        var canvas = go.AddComponent<Canvas>();
        canvas.SortOrder = sortOrder;
        if (keepAlive && parent is null)
        {
            EngineObject.DontDestroyOnLoad(go);
        }
        return canvas;
    }

    /// <summary>A child object with a rectangle, placed by anchors.</summary>
    public static RectTransform Rect(Transform parent, string name)
    {
        var go = new GameObject(name, parent);
        return go.AddComponent<RectTransform>();
    }

    /// <summary>A plain-colour panel stretched over its parent (inset on each side).</summary>
    public static Image Panel(Transform parent, string name, Color color, float inset = 0f)
    {
        var rt = Rect(parent, name).Stretch(inset);
        var img = rt.GameObject.AddComponent<Image>();
        img.Color = color;
        return img;
    }

    /// <summary>A coloured box of a fixed size.</summary>
    public static Image Box(Transform parent, string name, Color color, Vector2 anchor, Vector2 size, Vector2 position)
    {
        var rt = Rect(parent, name).Place(anchor, new Vector2(0.5f, 0.5f), size, position);
        var img = rt.GameObject.AddComponent<Image>();
        img.Color = color;
        return img;
    }

    /// <summary>A text label of a fixed size.</summary>
    public static Text Label(Transform parent, string name, string value, float fontSize, Vector2 anchor, Vector2 size, Vector2 position, Color? color = null)
    {
        var rt = Rect(parent, name).Place(anchor, new Vector2(0.5f, 0.5f), size, position);
        var t = rt.GameObject.AddComponent<Text>();
        t.Value = value;
        t.FontSize = fontSize;
        t.Color = color ?? Color.White;
        return t;
    }

    /// <summary>A button with a background and a centred label (the label is the button's first text).</summary>
    public static Button Button(Transform parent, string name, string label, Vector2 anchor, Vector2 size, Vector2 position, Color background, float fontSize = 44f, Color? labelColor = null)
    {
        var rt = Rect(parent, name).Place(anchor, new Vector2(0.5f, 0.5f), size, position);
        var img = rt.GameObject.AddComponent<Image>();
        img.Color = background;
        img.CornerRadius = 24f;
        var b = rt.GameObject.AddComponent<Button>();
        b.TargetGraphic = img;
        var lt = Rect(rt.Transform, "Label").Stretch(8f);
        var t = lt.GameObject.AddComponent<Text>();
        t.Value = label;
        t.FontSize = fontSize;
        t.Color = labelColor ?? Color.White;
        t.Bold = true;
        return b;
    }

    /// <summary>A toggle with a box, a check mark and a label to its right.</summary>
    public static Toggle Toggle(Transform parent, string name, string label, Vector2 anchor, Vector2 position, bool isOn)
    {
        var rt = Rect(parent, name).Place(anchor, new Vector2(0.5f, 0.5f), new Vector2(860f, 110f), position);
        var box = Box(rt.Transform, "Box", new Color(0.92f, 0.92f, 0.95f), new Vector2(0f, 0.5f), new Vector2(90f, 90f), new Vector2(55f, 0f));
        var check = Box(box.Transform, "Checkmark", new Color(0.2f, 0.65f, 0.3f), new Vector2(0.5f, 0.5f), new Vector2(60f, 60f), Vector2.Zero);
        var t = Label(rt.Transform, "Label", label, 44f, new Vector2(0f, 0.5f), new Vector2(700f, 100f), new Vector2(470f, 0f), new Color(0.1f, 0.1f, 0.15f));
        t.Alignment = TextAlignment.Left;
        var toggle = rt.GameObject.AddComponent<Toggle>();
        toggle.TargetGraphic = box;
        toggle.Checkmark = check;
        toggle.SetIsOnWithoutNotify(isOn);
        return toggle;
    }
}
