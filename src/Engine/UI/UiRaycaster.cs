using System.Numerics;

namespace Tugtown.Engine;

/// <summary>
/// Finds the topmost UI object under a screen point: canvases from the highest sort order down, and in a
/// canvas the object drawn last. Raycast targets are enabled graphics with <see cref="Graphic.RaycastTarget"/>
/// and components that take presses in their own rectangle (<see cref="IPointerHandler"/>); inactive objects
/// and objects under a canvas group faded to 0 are never hit.
/// </summary>
public static class UiRaycaster
{
    /// <summary>True and the hit when a raycast target lies under <paramref name="pointer"/> (pixels, y up).</summary>
    public static bool Raycast(Vector2 pointer, out UiHit hit)
    {
        var canvases = Canvas.Active;
        for (var i = canvases.Count - 1; i >= 0; i--)
        {
            var canvas = canvases[i];
            var visitor = new HitVisitor(canvas.PointerToCanvas(pointer));
            UiTree.Walk(canvas, ref visitor);
            if (visitor.Hit is { } target)
            {
                hit = new UiHit(target, canvas, visitor.Point);
                return true;
            }
        }
        hit = default;
        return false;
    }

    /// <summary>True when a press at <paramref name="pointer"/> would land on the UI.</summary>
    public static bool IsOverUi(Vector2 pointer) => Raycast(pointer, out _);

    /// <summary>
    /// The control that a press on <paramref name="target"/> goes to: the nearest selectable or press-taking
    /// component on it or above it within its canvas, or null.
    /// </summary>
    public static Component? HandlerOf(GameObject target)
    {
        for (var t = target.Transform; t is not null; t = t.Parent)
        {
            var comps = t.GameObject.ComponentList;
            for (var i = 0; i < comps.Count; i++)
            {
                var c = comps[i];
                if (!c.IsDestroyed && c.Enabled && c is Selectable or IPointerHandler)
                {
                    return c;
                }
            }
            if (t.GameObject.GetComponent<Canvas>() is not null)
            {
                break;
            }
        }
        return null;
    }

    private struct HitVisitor(Vector2 point) : IUiVisitor
    {
        public readonly Vector2 Point = point;
        public GameObject? Hit;

        public bool Enter(in UiNode node)
        {
            if (node.Alpha <= 0f)
            {
                // a faded-out panel and everything under it is looked through
                return false;
            }
            if (!node.Rect.Contains(Point))
            {
                return true;
            }
            var comps = node.Object.ComponentList;
            for (var i = 0; i < comps.Count; i++)
            {
                var c = comps[i];
                if (!c.IsDestroyed && c.Enabled && ((c is Graphic g && g.RaycastTarget) || c is IPointerHandler))
                {
                    Hit = node.Object;
                    break;
                }
            }
            return true;
        }

        public readonly void Leave(in UiNode node)
        {
        }
    }
}
