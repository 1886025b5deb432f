using System.Numerics;
using Tugtown.Engine;

namespace VARN;

/// <summary>
/// Lets a person's figure follow its ragdoll: while the animator is off (the person is limp), every figure joint
/// takes the turn of its rig part, and the hips its place, so the figure flops as the rig does.
/// </summary>
public class RagdollPose : Component
{
    public Animator? animator;
    public Transform[] figureJoints = [];
    public Transform[] rigParts = [];

    private Quaternion[] _turnOffsets = [];
    private Vector3 _hipsOffset;

    protected override void Start()
    {
        var n = Math.Min(figureJoints.Length, rigParts.Length);
        _turnOffsets = new Quaternion[n];
        for (var i = 0; i < n; i++)
        {
            _turnOffsets[i] = Quaternion.Inverse(rigParts[i].Rotation) * figureJoints[i].Rotation;
        }
        if (n > 0)
        {
            _hipsOffset = rigParts[0].InverseTransformPoint(figureJoints[0].Position);
        }
    }

    protected override void LateUpdate()
    {
        if (animator is null || animator.Enabled || _turnOffsets.Length == 0)
        {
            return;
        }
        figureJoints[0].Position = rigParts[0].TransformPoint(_hipsOffset);
        for (var i = 0; i < _turnOffsets.Length; i++)
        {
            figureJoints[i].Rotation = rigParts[i].Rotation * _turnOffsets[i];
        }
    }
}
