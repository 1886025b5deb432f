using Tugtown.Engine;

namespace VARN;

/// <summary>Lets an animation raise an event whose listeners the scene wires.</summary>
public class AnimEvent : Component
{
    public SceneEvent OnAnimationEvent = new();

    /// <summary>Raised by the animation.</summary>
    public void AnimEventCalled() => OnAnimationEvent.Invoke();
}
