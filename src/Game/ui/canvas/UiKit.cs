using System.Numerics;
using Tugtown.Engine;

namespace VARN;

/// <summary>Small makers for the level canvas: rectangles, panels, cards, labels, pictures and buttons.</summary>
internal static class UiKit
{
    public static readonly Color Ink = Color.FromHex("#263238");
    public static readonly Color Card = Color.FromHex("#fbfaf7");
    public static readonly Color Green = Color.FromHex("#43a047");
    public static readonly Color Orange = Color.FromHex("#fb8c00");
    public static readonly Color Red = Color.FromHex("#e53935");
    public static readonly Color Shade = new(0.05f, 0.07f, 0.12f, 0.62f);
    // the pill under a label on the translucent top bar
    public static readonly Color TextPill = new(0f, 0f, 0f, 0.42f);

    public static readonly Vector2 Centre = new(0.5f, 0.5f);
    public static readonly Vector2 Top = new(0.5f, 1f);
    public static readonly Vector2 TopLeft = new(0f, 1f);
    public static readonly Vector2 TopRight = new(1f, 1f);
    public static readonly Vector2 Bottom = new(0.5f, 0f);
    public static readonly Vector2 Left = new(0f, 0.5f);
    public static readonly Vector2 Right = new(1f, 0.5f);

    /// <summary>A fixed-size rectangle whose pivot sits at the same point of itself as the anchor of the parent.</summary>
    public static GameObject Rect(string name, Transform parent, Vector2 anchor, Vector2 size, Vector2 position)
    {
        var go = new GameObject(name, parent);
        go.AddComponent<RectTransform>().Place(anchor, anchor, size, position);
        return go;
    }

    /// <summary>A rectangle over the whole parent, inset on every side.</summary>
    public static GameObject Fill(string name, Transform parent, float inset = 0f)
    {
        var go = new GameObject(name, parent);
        go.AddComponent<RectTransform>().Stretch(inset);
        return go;
    }

    /// <summary>A plain or rounded coloured image; decoration takes no presses unless <paramref name="blocks"/>.</summary>
    public static Image Paint(GameObject go, Color color, float radius = 0f, bool blocks = false)
    {
        var image = go.AddComponent<Image>();
        image.Color = color;
        image.CornerRadius = radius;
        image.RaycastTarget = blocks;
        return image;
    }

    /// <summary>A picture kept in its proportions.</summary>
    public static Image Picture(string name, Transform parent, Sprite sprite, Vector2 anchor, float size, Vector2 position)
    {
        var image = Rect(name, parent, anchor, new Vector2(size, size), position).AddComponent<Image>();
        image.Sprite = sprite;
        image.PreserveAspect = true;
        image.RaycastTarget = false;
        return image;
    }

    /// <summary>A label that shrinks to fit its box (best fit) and wraps at words.</summary>
    public static Text Label(string name, Transform parent, Vector2 anchor, Vector2 size, Vector2 position, string value, float fontSize,
        Color? color = null, TextAlignment alignment = TextAlignment.Center, bool bold = true, bool outline = false)
    {
        var text = Rect(name, parent, anchor, size, position).AddComponent<Text>();
        text.Value = value;
        text.FontSize = fontSize;
        text.Color = color ?? Ink;
        text.Alignment = alignment;
        text.Bold = bold;
        text.Outline = outline;
        text.Wrap = true;
        text.BestFit = true;
        return text;
    }

    /// <summary>A white card with a soft shadow, centred on <paramref name="position"/>.</summary>
    public static GameObject CardPanel(string name, Transform parent, Vector2 size, Vector2 position)
    {
        var shadow = Rect(name + "Shadow", parent, Centre, size, position + new Vector2(0f, -14f));
        Paint(shadow, new Color(0f, 0f, 0f, 0.28f), 56f);
        var card = Rect(name, parent, Centre, size, position);
        Paint(card, Card, 56f, blocks: true);
        return card;
    }

    /// <summary>
    /// A card (see <see cref="CardPanel"/>) on a holder stretched over <paramref name="parent"/> that shrinks it to
    /// stay whole on a short or narrow canvas (a wide window, a large UI scale).
    /// </summary>
    public static GameObject FittedCard(string name, Transform parent, Vector2 size, Vector2 position)
    {
        var holder = Fill(name + "Holder", parent);
        var card = CardPanel(name, holder.Transform, size, position);
        holder.AddComponent<FitInCanvas>().Content = card.GetComponent<RectTransform>();
        return card;
    }

    /// <summary>Gives a card (and its shadow) another size and place on a wide canvas (see <see cref="WidePlacement"/>).</summary>
    public static void WideCard(GameObject card, Vector2 size, Vector2 position)
    {
        WidePlacement.On(card.Transform, size, position);
        var parent = card.Transform.Parent;
        for (var i = 0; parent is not null && i < parent.ChildCount; i++)
        {
            var sibling = parent.GetChild(i);
            if (sibling.GameObject.Name == card.Name + "Shadow")
            {
                WidePlacement.On(sibling, size, position + new Vector2(0f, -14f));
            }
        }
    }

    /// <summary>A rounded push button with a darker lip and a bold white caption.</summary>
    public static Button PushButton(string name, Transform parent, Vector2 anchor, Vector2 size, Vector2 position, Color color, string caption, float fontSize)
    {
        var lip = Rect(name + "Lip", parent, anchor, size, position + new Vector2(0f, -10f));
        var lipImage = Paint(lip, Color.Lerp(color, Color.Black, 0.3f), size.Y * 0.3f);
        var go = Rect(name, parent, anchor, size, position);
        var face = Paint(go, color, size.Y * 0.3f, blocks: true);
        var button = go.AddComponent<Button>();
        button.TargetGraphic = face;
        var look = go.AddComponent<ButtonLook>();
        look.button = button;
        look.face = face;
        look.lip = lipImage;
        look.normal = color;
        if (caption.Length > 0)
        {
            Label("Caption", go.Transform, Centre, size - new Vector2(40f, 24f), Vector2.Zero, caption, fontSize, Color.White, outline: true);
        }
        return button;
    }

    /// <summary>A full-screen shade that dims what lies under it and keeps presses from reaching it.</summary>
    public static GameObject Backdrop(string name, Transform parent, Color color)
    {
        var go = Fill(name, parent);
        Paint(go, color, blocks: true);
        return go;
    }

    /// <summary>A progress bar: a dark rounded groove and a filled bar inside it, driven by a <see cref="BarUI"/>.</summary>
    public static BarUI Bar(string name, Transform parent, Vector2 anchor, Vector2 size, Vector2 position, Color fill, Color groove)
    {
        var go = Rect(name, parent, anchor, size, position);
        Paint(go, groove, size.Y / 2f);
        var fillGo = Fill("Fill", go.Transform, 6f);
        var fillImage = Paint(fillGo, fill, (size.Y - 12f) / 2f);
        fillImage.Type = ImageType.Filled;
        fillImage.FillMethod = FillMethod.Horizontal;
        fillImage.FillAmount = 0f;
        var caption = Label("Caption", go.Transform, Centre, size - new Vector2(24f, 8f), Vector2.Zero, "", size.Y * 0.6f, Color.White, outline: true);
        var bar = go.AddComponent<BarUI>();
        bar.barImage = fillImage;
        bar.barText = caption;
        bar.fillMethod = FillMethod.Horizontal;
        bar.fillOrigin = 0;
        bar.textStyle = BarUI.BarTextStyle.NONE;
        return bar;
    }

    /// <summary>The keyboard's and the gamepad's way to a panel's buttons: Enter presses the main one, Escape the close one.</summary>
    public static KeyScope Keys(GameObject panel, Selectable? submit = null, Selectable? cancel = null, bool tab = false)
    {
        var keys = panel.AddComponent<KeyScope>();
        keys.Submit = submit;
        keys.Cancel = cancel;
        keys.TabFocus = tab;
        return keys;
    }
}
