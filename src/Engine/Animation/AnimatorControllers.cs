using System.Numerics;

namespace Tugtown.Engine;

/// <summary>
/// Ready-made controllers of the engine's own: UI panels with "entry" and "exit", and one-shot motion clips that
/// play when their animator is enabled, each made per call. A game's characters bring their own controllers
/// (states made with <see cref="AnimatorController.AddState"/>) and hand them to their animators.
/// </summary>
public static class AnimatorControllers
{
    /// <summary>Trigger and state names of panels.</summary>
    public static class PanelStates
    {
        /// <summary>Resting on screen.</summary>
        public const string Shown = "shown";

        /// <summary>Invisible (alpha 0) and taking no clicks.</summary>
        public const string Hidden = "hidden";

        /// <summary>Coming onto the screen, then <see cref="Shown"/>.</summary>
        public const string Entry = "entry";

        /// <summary>Leaving the screen; the panel's object is switched off at the end.</summary>
        public const string Exit = "exit";
    }

    /// <summary>The state of a motion clip.</summary>
    public const string ClipState = "play";

    /// <summary>
    /// A panel's states, over the animator's own <see cref="RectTransform"/> and a <see cref="CanvasGroup"/>:
    /// "shown" or "hidden" at start, "entry" (0.35 s, then "shown") and "exit" (0.3 s, then the panel is off).
    /// </summary>
    public static AnimatorController Panel(PanelSlide slide = PanelSlide.FromBottom, bool startsShown = true, float distance = 2200f)
    {
        var away = slide switch
        {
            PanelSlide.FromBottom => new Vector3(0f, -distance, 0f),
            PanelSlide.FromTop => new Vector3(0f, distance, 0f),
            PanelSlide.FromLeft => new Vector3(-distance, 0f, 0f),
            PanelSlide.FromRight => new Vector3(distance, 0f, 0f),
            _ => Vector3.Zero,
        };
        var c = new AnimatorController("Panel") { DefaultState = startsShown ? PanelStates.Shown : PanelStates.Hidden };
        var shown = c.AddState(PanelStates.Shown);
        shown.BlendIn = 0f;
        shown.Keys("", MotionChannel.Alpha, new Keyframe(0f, 1f));
        var hidden = c.AddState(PanelStates.Hidden);
        hidden.BlendIn = 0f;
        hidden.Keys("", MotionChannel.Alpha, new Keyframe(0f, 0f));
        var entry = c.AddState(PanelStates.Entry);
        entry.BlendIn = 0f;
        entry.Duration = 0.35f;
        entry.Next = PanelStates.Shown;
        entry.Keys("", MotionChannel.Alpha, new Keyframe(0f, 0f), new Keyframe(0.2f, 1f));
        var exit = c.AddState(PanelStates.Exit);
        exit.BlendIn = 0f;
        exit.Duration = 0.3f;
        exit.DeactivateAtEnd = true;
        exit.Keys("", MotionChannel.Alpha, new Keyframe(0f, 1f), new Keyframe(0.3f, 0f));
        if (away != Vector3.Zero)
        {
            entry.Keys("", MotionChannel.AnchoredPosition, new Keyframe(0f, away), new Keyframe(0.35f, Vector3.Zero));
            exit.Keys("", MotionChannel.AnchoredPosition, new Keyframe(0f, Vector3.Zero), new Keyframe(0.3f, away));
        }
        return c;
    }

    /// <summary>
    /// A one-shot clip of <paramref name="duration"/> seconds that starts whenever its animator is enabled and then
    /// holds its last pose (a cut scene).
    /// </summary>
    public static AnimatorController Clip(string name, float duration, params PartMotion[] motions)
    {
        var c = new AnimatorController(name) { PlayOnEnable = true, DefaultState = ClipState };
        var s = c.AddState(ClipState);
        s.Duration = duration;
        s.BlendIn = 0f;
        foreach (var m in motions)
        {
            s.Add(m);
        }
        return c;
    }

    /// <summary>
    /// A clip that moves the animator's own object (a camera, say) through <paramref name="keys"/>: offsets of
    /// position and of Euler angles from where it stood when the animator first woke, eased between keys.
    /// </summary>
    public static AnimatorController Path(string name, params (float Time, Vector3 Position, Vector3 Euler)[] keys)
    {
        if (keys.Length == 0)
        {
            throw new ArgumentException("a path needs at least one key", nameof(keys));
        }
        var positions = new Keyframe[keys.Length];
        var angles = new Keyframe[keys.Length];
        for (var i = 0; i < keys.Length; i++)
        {
            positions[i] = new Keyframe(keys[i].Time, keys[i].Position);
            angles[i] = new Keyframe(keys[i].Time, keys[i].Euler);
        }
        return Clip(name, keys[^1].Time,
            new PartMotion("", MotionChannel.Position) { Keys = positions },
            new PartMotion("", MotionChannel.Rotation) { Keys = angles });
    }
}
