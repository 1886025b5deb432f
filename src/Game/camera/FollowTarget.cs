using Tugtown.Engine;

namespace VARN;

/// <summary>Pulls its object straight toward a target at a constant speed while <see cref="isFollow"/> is set.</summary>
public class FollowTarget : Component
{
    public bool isFollow;
    public Transform? targetTrans;
    public float speed;

    protected override void Update()
    {
        if (!isFollow || !Exists(targetTrans))
        {
            return;
        }
        Transform.Position = Mathx.MoveTowards(Transform.Position, targetTrans.Position, speed * Time.DeltaTime);
    }
}
