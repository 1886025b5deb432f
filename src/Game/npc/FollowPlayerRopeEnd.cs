using Tugtown.Engine;

namespace VARN;

/// <summary>
/// Gives a person's <see cref="FollowTarget"/> its own rope end to be pulled to, trailing the player of the
/// level (a template cannot name the player of the scene it will be placed in). The end goes with the person.
/// </summary>
public class FollowPlayerRopeEnd : Component
{
    public FollowTarget? followTarget;
    public float distance = 2.2f;

    private GameObject? _end;

    protected override void Start()
    {
        if (followTarget is null || followTarget.targetTrans is not null || !Exists(PlayerController.Instance))
        {
            return;
        }
        _end = new GameObject("RopeEnd " + GameObject.Name);
        _end.Transform.Position = Transform.Position;
        var trail = _end.AddComponent<RopeEndTrail>();
        trail.player = PlayerController.Instance.GetPlayerTrans();
        trail.distance = distance;
        trail.follow = followTarget;
        followTarget.targetTrans = _end.Transform;
    }

    protected override void OnDestroy()
    {
        if (Exists(_end))
        {
            Destroy(_end);
        }
    }
}
