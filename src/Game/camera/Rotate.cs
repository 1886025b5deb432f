using System.Numerics;
using Tugtown.Engine;

namespace VARN;

/// <summary>Spins a decoration about the vertical axis at 100° per second; pitch and roll stay as placed.</summary>
public class Rotate : Component
{
    public Vector3 angle;

    protected override void Start() => angle = Transform.EulerAngles;

    protected override void Update()
    {
        angle.Y += 100f * Time.DeltaTime;
        Transform.EulerAngles = angle;
    }
}
