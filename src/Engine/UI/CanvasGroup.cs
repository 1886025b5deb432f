namespace Tugtown.Engine;

/// <summary>
/// Fades a UI element and everything under it: the window multiplies the <see cref="Alpha"/> of every enabled
/// group on an element and its parents into the element's colour. Elements whose combined alpha is 0, or that
/// lie under a group that is not <see cref="Interactable"/>, take no clicks.
/// </summary>
public sealed class CanvasGroup : Component
{
    private float _alpha = 1f;

    /// <summary>Opacity of the group, 0 (invisible) to 1.</summary>
    public float Alpha
    {
        get => _alpha;
        set => _alpha = Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Whether buttons and toggles under the group take clicks.</summary>
    public bool Interactable { get; set; } = true;

    /// <summary>The product of the alphas of the enabled groups on <paramref name="element"/> and its parents.</summary>
    public static float CombinedAlpha(Transform element)
    {
        var alpha = 1f;
        for (var t = element; t is not null; t = t.Parent)
        {
            var g = t.GameObject.GetComponent<CanvasGroup>();
            if (g is not null && g.Enabled)
            {
                alpha *= g._alpha;
            }
        }
        return alpha;
    }

    /// <summary>True when no enabled group on <paramref name="element"/> or its parents blocks clicks (alpha 0 or not interactable).</summary>
    public static bool AllowsInput(Transform element)
    {
        for (var t = element; t is not null; t = t.Parent)
        {
            var g = t.GameObject.GetComponent<CanvasGroup>();
            if (g is not null && g.Enabled && (!g.Interactable || g._alpha <= 0f))
            {
                return false;
            }
        }
        return true;
    }
}
