using Tugtown.Engine;

namespace VARN;

/// <summary>
/// Points a person's <see cref="FollowTarget"/> at the player's rope end once the person is in a level
/// (a template cannot name the player of the scene it will be placed in).
/// </summary>
public class FollowPlayerRopeEnd : Component
{
    public const string RopeEndName = "RopeEnd";

    public FollowTarget? followTarget;

    protected override void Start()
    {
        if (followTarget is null || followTarget.targetTrans is not null || !Exists(PlayerController.Instance))
        {
            return;
        }
        var player = PlayerController.Instance!.Transform;
        followTarget.targetTrans = player.Find(RopeEndName) ?? player;
    }
}
