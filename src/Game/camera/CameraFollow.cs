using System.Numerics;
using Tugtown.Engine;

namespace VARN;

/// <summary>
/// Moves the game camera: trails the player at the offset of the scene's placement, or glides to the gym
/// view or the level-completion view. Runs after the frame's other work so it sees this frame's player.
/// </summary>
public class CameraFollow : Component
{
    public Transform? targetPlayer;
    public float smoothing = 5f;
    public bool isUpgradeCamera;
    public Transform? upgradeCamTrans;
    public Vector3 offset;
    public bool isLevelCompletionCam;
    public Transform? levelComCamTrans;

    private static readonly Quaternion _fixedViewRotation = Rotations.FromEuler(45f, 0f, 0f);
    private static readonly Quaternion _followRotation = Rotations.FromEuler(60f, 0f, 0f);

    protected override void Start()
    {
        if (targetPlayer is not null)
        {
            offset = Transform.Position - targetPlayer.Position;
        }
    }

    protected override void LateUpdate()
    {
        var dt = Time.DeltaTime;
        if (isUpgradeCamera)
        {
            GlideTo(upgradeCamTrans, Mathx.Clamp01(3f * dt), _fixedViewRotation);
        }
        else if (isLevelCompletionCam)
        {
            GlideTo(levelComCamTrans, Mathx.Clamp01(3f * dt), _fixedViewRotation);
        }
        else if (targetPlayer is not null)
        {
            Transform.Position = Vector3.Lerp(Transform.Position, targetPlayer.Position + offset, Mathx.Clamp01(smoothing * dt));
            Transform.Rotation = _followRotation;
        }
    }

    /// <summary>Hands the camera back to the player (animation events and controls call it).</summary>
    public void BackToPlayerPos()
    {
        isLevelCompletionCam = false;
        isUpgradeCamera = false;
    }

    private void GlideTo(Transform? view, float t, Quaternion rotation)
    {
        // the fixed views take only the position of their mark, never its rotation
        if (view is not null)
        {
            Transform.Position = Vector3.Lerp(Transform.Position, view.Position, t);
        }
        Transform.Rotation = rotation;
    }
}
