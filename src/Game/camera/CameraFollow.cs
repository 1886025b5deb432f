using System.Numerics;
using Tugtown.Engine;

namespace VARN;

/// <summary>
/// Moves the game camera: trails the player at the offset of the scene's placement, or glides to the gym
/// view or the level-completion view. Runs after the frame's other work so it sees this frame's player. On a
/// window wider than a phone held upright the follow view comes closer (see <see cref="wideZoom"/>), so that a
/// landscape window, which shows the town's whole width anyway, shows the player large.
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

    /// <summary>
    /// The ground's extent (x and z, least and most) that the follow view stays over, or null for no limit: near
    /// the town's edges the camera stops so that no empty space shows past the ground. The gym view and the
    /// level-completion view keep their own places.
    /// </summary>
    public (Vector2 Min, Vector2 Max)? groundBounds;

    /// <summary>
    /// How much of the offset the follow view keeps on a window at least as wide as tall (0.5: the player shows
    /// twice as tall as in an upright window of the same height, with the person on the rope behind it and the
    /// way ahead still in sight); between an upright 9:16 window and a square one it passes from 1 to this.
    /// </summary>
    public float wideZoom = 0.5f;

    private Camera? _camera;
    // the view's footprint on the ground, relative to the camera and per unit of its height, for the screen and
    // lens it was worked out for
    private (int W, int H, float Fov, Quaternion Turn) _footprintFor;
    private Vector2 _footprintLo;
    private Vector2 _footprintHi;
    private bool _seesSky;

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
            // the rotation first: the view's corners depend on it
            Transform.Rotation = _followRotation;
            var goal = targetPlayer.Position + offset * Framing();
            if (groundBounds is { } bounds)
            {
                goal = OverGround(goal, bounds);
            }
            Transform.Position = Vector3.Lerp(Transform.Position, goal, Mathx.Clamp01(smoothing * dt));
        }
    }

    /// <summary>The share of <see cref="offset"/> the follow view keeps for the window's shape now.</summary>
    public float Framing()
    {
        const float upright = 9f / 16f;
        var aspect = Math.Max(1, Screen.Width) / (float)Math.Max(1, Screen.Height);
        var t = Mathx.Clamp01((aspect - upright) / (1f - upright));
        return 1f + (Math.Clamp(wideZoom, 0.1f, 1f) - 1f) * t;
    }

    /// <summary>
    /// The camera place nearest to <paramref name="goal"/> from which the view's four corners fall on the ground
    /// inside <paramref name="bounds"/> (centred on an axis where the view is wider than the ground).
    /// </summary>
    public Vector3 OverGround(Vector3 goal, (Vector2 Min, Vector2 Max) bounds)
    {
        if (!Exists(_camera))
        {
            _camera = GetComponent<Camera>();
        }
        if (_camera is null || goal.Y <= 0f)
        {
            return goal;
        }
        var key = (Screen.Width, Screen.Height, _camera.FieldOfView, Transform.Rotation);
        if (key != _footprintFor)
        {
            _footprintFor = key;
            Footprint();
        }
        if (_seesSky)
        {
            return goal;
        }
        var (lo, hi) = (_footprintLo * goal.Y, _footprintHi * goal.Y);
        return new Vector3(Keep(goal.X, bounds.Min.X - lo.X, bounds.Max.X - hi.X), goal.Y, Keep(goal.Z, bounds.Min.Y - lo.Y, bounds.Max.Y - hi.Y));
    }

    // where the view's four corners meet the ground, relative to the camera, from a height of 1
    private void Footprint()
    {
        _footprintLo = new Vector2(float.MaxValue);
        _footprintHi = new Vector2(float.MinValue);
        _seesSky = false;
        for (var k = 0; k < 4; k++)
        {
            var corner = new Vector2((k & 1) == 0 ? 0f : Screen.Width, (k & 2) == 0 ? 0f : Screen.Height);
            _camera!.ScreenPointToRay(corner, out _, out var dir);
            if (dir.Y > -1e-3f)
            {
                // this corner sees the sky: no place keeps it on the ground
                _seesSky = true;
                return;
            }
            var hit = new Vector2(dir.X, dir.Z) / -dir.Y;
            _footprintLo = Vector2.Min(_footprintLo, hit);
            _footprintHi = Vector2.Max(_footprintHi, hit);
        }
    }

    private static float Keep(float v, float least, float most) => least > most ? (least + most) / 2f : Math.Clamp(v, least, most);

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
