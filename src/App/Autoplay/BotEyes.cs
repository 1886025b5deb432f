using System.Globalization;
using System.Numerics;
using Tugtown.Engine;

namespace Tugtown.App.Autoplay;

/// <summary>
/// What the autoplay player can see: the buttons and labels on screen (where a tap lands, what they say,
/// whether they are greyed out, how full a bar is) and where things stand in the town. It reads nothing
/// that a person at the screen could not see.
/// </summary>
internal static class BotEyes
{
    // what lies on the canvases of the current world, gathered when the set of canvases changes and now and
    // then, so that a look at the screen costs no garbage
    private sealed class Sight
    {
        public readonly List<Canvas> Canvases = new();
        public readonly List<Button> Buttons = new();
        // the labels of Buttons[i] are ButtonTexts[ButtonTextRanges[i].Start ..][.. Count]
        public readonly List<(int Start, int Count)> ButtonTextRanges = new();
        public readonly List<Text> ButtonTexts = new();
        public readonly List<Text> Texts = new();
        public readonly List<Button> ScratchButtons = new();
        public readonly List<Text> ScratchTexts = new();
        public readonly List<Image> ScratchImages = new();
        public float GatherAt = float.NegativeInfinity;
    }

    private static Sight S => World.Current.Own<Sight>();

    private static void Gather()
    {
        var s = S;
        var active = Canvas.Active;
        var same = active.Count == s.Canvases.Count && Time.Now < s.GatherAt;
        for (var i = 0; same && i < active.Count; i++)
        {
            same = ReferenceEquals(active[i], s.Canvases[i]);
        }
        if (same)
        {
            return;
        }
        s.Canvases.Clear();
        s.Buttons.Clear();
        s.ButtonTextRanges.Clear();
        s.ButtonTexts.Clear();
        s.Texts.Clear();
        // top canvas first
        for (var i = active.Count - 1; i >= 0; i--)
        {
            var canvas = active[i];
            s.Canvases.Insert(0, canvas);
            canvas.GetComponentsInChildren(s.ScratchButtons, true);
            foreach (var b in s.ScratchButtons)
            {
                s.Buttons.Add(b);
                b.GameObject.GetComponentsInChildren(s.ScratchTexts, true);
                s.ButtonTextRanges.Add((s.ButtonTexts.Count, s.ScratchTexts.Count));
                s.ButtonTexts.AddRange(s.ScratchTexts);
            }
            canvas.GetComponentsInChildren(s.ScratchTexts, true);
            s.Texts.AddRange(s.ScratchTexts);
        }
        s.ScratchButtons.Clear();
        s.ScratchTexts.Clear();
        s.GatherAt = Time.Now + 5f;
    }

    /// <summary>
    /// The pointer position (pixels, y up) of a visible, enabled button that shows <paramref name="label"/>
    /// and that a tap at its centre would reach.
    /// </summary>
    public static bool FindButton(string label, out Vector2 pointer)
    {
        var s = S;
        Gather();
        for (var i = 0; i < s.Buttons.Count; i++)
        {
            var button = s.Buttons[i];
            if (EngineObject.Exists(button) && button.Interactable && button.GameObject.ActiveInHierarchy && Shows(s.ButtonTextRanges[i], label)
                && Reachable(button, out pointer))
            {
                return true;
            }
        }
        pointer = default;
        return false;
    }

    /// <summary>The buttons on screen that show <paramref name="label"/>, top canvas first, enabled or not.</summary>
    public static void FindButtons(string label, List<Button> into)
    {
        var s = S;
        Gather();
        into.Clear();
        for (var i = 0; i < s.Buttons.Count; i++)
        {
            var button = s.Buttons[i];
            if (EngineObject.Exists(button) && button.GameObject.ActiveInHierarchy && Shows(s.ButtonTextRanges[i], label))
            {
                into.Add(button);
            }
        }
    }

    /// <summary>True when some label on screen reads <paramref name="text"/> and is not faded out.</summary>
    public static bool SeesText(string text)
    {
        var s = S;
        Gather();
        foreach (var t in s.Texts)
        {
            if (t.Value == text && EngineObject.Exists(t) && Visible(t))
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>The whole number that a label named <paramref name="name"/> shows (a counter's place on screen), or null.</summary>
    public static int? ReadNumber(string name)
    {
        var s = S;
        Gather();
        foreach (var t in s.Texts)
        {
            if (EngineObject.Exists(t) && t.GameObject.Name == name && Visible(t) && Number(t.Value) is { } n)
            {
                return n;
            }
        }
        return null;
    }

    /// <summary>The first whole number shown inside <paramref name="widget"/> (a price on a button), or null.</summary>
    public static int? NumberIn(Component widget)
    {
        var s = S;
        widget.GameObject.GetComponentsInChildren(s.ScratchTexts);
        foreach (var t in s.ScratchTexts)
        {
            if (Number(t.Value) is { } n)
            {
                return n;
            }
        }
        return null;
    }

    /// <summary>How full the nearest bar beside <paramref name="widget"/> is (0 to 1), or null when it has none.</summary>
    public static float? BarBeside(Component widget)
    {
        var s = S;
        var row = widget.Transform.Parent;
        if (row is null)
        {
            return null;
        }
        row.GameObject.GetComponentsInChildren(s.ScratchImages);
        foreach (var image in s.ScratchImages)
        {
            if (image.Type == ImageType.Filled && image.GameObject.ActiveInHierarchy)
            {
                return image.FillAmount;
            }
        }
        return null;
    }

    /// <summary>How full the bar on the object named <paramref name="name"/> is (0 to 1), or null when none shows.</summary>
    public static float? ReadBar(string name)
    {
        var s = S;
        Gather();
        foreach (var canvas in s.Canvases)
        {
            if (!EngineObject.Exists(canvas))
            {
                continue;
            }
            foreach (var t in canvas.Transform.Children)
            {
                if (Find(t, name) is { } bar)
                {
                    bar.GameObject.GetComponentsInChildren(s.ScratchImages);
                    foreach (var image in s.ScratchImages)
                    {
                        if (image.Type == ImageType.Filled)
                        {
                            return image.FillAmount;
                        }
                    }
                }
            }
        }
        return null;
    }

    private static Transform? Find(Transform t, string name)
    {
        if (t.GameObject.Name == name)
        {
            return t;
        }
        foreach (var c in t.Children)
        {
            if (Find(c, name) is { } found)
            {
                return found;
            }
        }
        return null;
    }

    /// <summary>True when the row that holds <paramref name="widget"/> shows <paramref name="label"/>.</summary>
    public static bool RowShows(Component widget, string label) =>
        widget.Transform.Parent is { } row && Shows(row.GameObject, label);

    /// <summary>The pointer position of a tap that would reach <paramref name="button"/>, if one would.</summary>
    public static bool Reachable(Button button, out Vector2 pointer)
    {
        pointer = default;
        var rect = button.GetComponent<RectTransform>();
        var canvas = button.GetComponentInParent<Canvas>();
        if (rect is null || canvas is null)
        {
            return false;
        }
        pointer = rect.GetCanvasRect().Center * canvas.ScaleFactor;
        return UiRaycaster.Raycast(pointer, out var hit) && ReferenceEquals(UiRaycaster.HandlerOf(hit.Target), button);
    }

    /// <summary>True when a press at <paramref name="pointer"/> would start the joystick.</summary>
    public static bool JoystickAt(Vector2 pointer) =>
        UiRaycaster.Raycast(pointer, out var hit) && UiRaycaster.HandlerOf(hit.Target) is DynamicJoystick;

    private static bool Shows((int Start, int Count) texts, string label)
    {
        var s = S;
        for (var i = texts.Start; i < texts.Start + texts.Count; i++)
        {
            var t = s.ButtonTexts[i];
            if (t.Value == label && t.GameObject.ActiveInHierarchy)
            {
                return true;
            }
        }
        return false;
    }

    private static bool Shows(GameObject widget, string label)
    {
        var s = S;
        widget.GetComponentsInChildren(s.ScratchTexts);
        foreach (var t in s.ScratchTexts)
        {
            if (t.Value == label)
            {
                return true;
            }
        }
        return false;
    }

    private static bool Visible(Text t)
    {
        return t.GameObject.ActiveInHierarchy && t.Enabled && t.Color.A > 0.05f && CanvasGroup.CombinedAlpha(t.Transform) > 0.05f;
    }

    private static int? Number(string text)
    {
        var digits = 0;
        long value = 0;
        foreach (var ch in text)
        {
            if (ch is >= '0' and <= '9')
            {
                value = Math.Min(value * 10 + (ch - '0'), int.MaxValue);
                digits++;
            }
            else if (digits > 0 && ch is not (',' or ' '))
            {
                break;
            }
        }
        return digits > 0 ? (int)value : null;
    }

    /// <summary>A whole number as text, for log lines.</summary>
    public static string Show(int value) => value.ToString(CultureInfo.InvariantCulture);
}
