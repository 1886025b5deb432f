using Tugtown.Engine;

namespace VARN;

/// <summary>
/// The striped bar of the gate in front of the warehouse: it swings up while the player is near and comes
/// down again behind them. It is decoration only (nothing of the gate stops anyone): the lifted bar shows
/// the player that the way into the warehouse is open.
/// </summary>
public class GateBarrier : Component
{
    public Transform? bar;
    public float openDistance = 6f;
    public float openAngle = 80f;
    public float degreesPerSecond = 240f;

    private float _angle;

    /// <summary>The bar's angle now, in degrees (0 down, <see cref="openAngle"/> up).</summary>
    public float Angle => _angle;

    protected override void Update()
    {
        var player = PlayerController.Instance;
        if (bar is null || !Exists(player))
        {
            return;
        }
        var d = player.GetPlayerTrans().Position - Transform.Position;
        d.Y = 0f;
        var goal = d.Length() < openDistance ? openAngle : 0f;
        if (goal == _angle)
        {
            return;
        }
        var step = degreesPerSecond * Time.DeltaTime;
        _angle = Math.Abs(goal - _angle) <= step ? goal : _angle + Math.Sign(goal - _angle) * step;
        bar.LocalRotation = Rotations.FromEuler(0f, 0f, _angle);
    }
}
