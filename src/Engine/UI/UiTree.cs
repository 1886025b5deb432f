namespace Tugtown.Engine;

/// <summary>
/// Walks a canvas's active objects depth first in child order, which is drawing order: later objects show on
/// top and take presses first. Objects without a rectangle take their parent's; a canvas below another is
/// left to its own walk.
/// </summary>
public static class UiTree
{
    /// <summary>Walks <paramref name="canvas"/>'s object and everything active below it.</summary>
    public static void Walk<T>(Canvas canvas, ref T visitor) where T : struct, IUiVisitor
    {
        var go = canvas.GameObject;
        if (!go.ActiveInHierarchy || !canvas.Enabled)
        {
            return;
        }
        var rect = canvas.CanvasRect;
        Visit(go.Transform, rect, UiSpace.Identity, 1f, ref visitor, isRoot: true);
    }

    private static void Visit<T>(Transform t, UiRect parentRect, UiSpace parentSpace, float alpha, ref T visitor, bool isRoot) where T : struct, IUiVisitor
    {
        var go = t.GameObject;
        if (!go.ActiveSelf || go.IsDestroyed)
        {
            return;
        }
        var rect = parentRect;
        var space = parentSpace;
        var comps = go.ComponentList;
        if (!isRoot && go.GetComponent<Canvas>() is not null)
        {
            // a canvas inside another is walked on its own, in its own sort order
            return;
        }
        for (var i = 0; i < comps.Count; i++)
        {
            switch (comps[i])
            {
                case RectTransform rt when !isRoot:
                    rect = rt.ComputeRect(parentRect);
                    var s = t.LocalScale;
                    space = parentSpace.ScaledAbout(rect.Min + rect.Size * rt.Pivot, new System.Numerics.Vector2(s.X, s.Y));
                    break;
                case CanvasGroup group when group.Enabled:
                    alpha *= group.Alpha;
                    break;
            }
        }
        var node = new UiNode(go, space.Apply(rect), rect, space, alpha);
        if (visitor.Enter(node))
        {
            var children = t.Children;
            for (var i = 0; i < children.Count; i++)
            {
                Visit(children[i], rect, space, alpha, ref visitor, isRoot: false);
            }
        }
        visitor.Leave(node);
    }
}
