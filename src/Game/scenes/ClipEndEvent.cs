using Tugtown.Engine;

namespace VARN;

/// <summary>
/// Stands in for an event at the end of a one-shot clip: once the watched animator has played its clip to the
/// end, the scene-wired listeners run (the cut scene hands the camera back to the player this way).
/// </summary>
public class ClipEndEvent : Component
{
    public Animator? animator;
    public SceneEvent OnClipEnded = new();
    private bool _playing;

    protected override void Update()
    {
        if (animator is null)
        {
            return;
        }
        if (animator.Enabled && animator.GameObject.ActiveInHierarchy && !animator.IsStateEnded)
        {
            _playing = true;
        }
        else if (_playing && animator.IsStateEnded)
        {
            _playing = false;
            OnClipEnded.Invoke();
        }
    }
}
