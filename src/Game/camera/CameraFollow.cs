using Tugtown.Engine;

namespace VARN;

/// <summary>The camera follower.</summary>
public class CameraFollow : Component
{
    public bool isUpgradeCamera;
}
