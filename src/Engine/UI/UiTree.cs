namespace Tugtown.Engine;

/// <summary>A UI object as the walk meets it: its rectangle on the canvas and the mapping of its own space.</summary>
/// <param name="Object">The object.</param>
/// <param name="Rect">Where it shows on the canvas, in canvas units (scales applied).</param>
/// <param name="LocalRect">Its laid-out rectangle before scales.</param>
/// <param name="Space">The mapping from its own space (children lay out in it) to the canvas.</param>
/// <param name="Alpha">The product of the alphas of the canvas groups on it and above it.</param>
public readonly record struct UiNode(GameObject Object, UiRect Rect, UiRect LocalRect, UiSpace Space, float Alpha);

/// <summary>What a walk over a canvas does at each active object.</summary>
public interface IUiVisitor
{
    /// <summary>Called on the way down; return false to skip the object's children.</summary>
    bool Enter(in UiNode node);

    /// <summary>Called after the object's children.</summary>
    void Leave(in UiNode node);
}

/// <summary>
/// Walks a canvas's active objects depth first in child order, which is drawing order: later objects show on
/// top and take presses first. Objects without a rectangle take their parent's.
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
