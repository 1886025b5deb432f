using System.Numerics;
using Tugtown.Engine;

namespace VARN;

/// <summary>
/// Short camera moves that show the player something, laid over the camera follower (this component comes
/// after it on the camera, so its pose wins while a shot runs; when the shot ends the follower glides back):
/// the opening view on the very first start of the game (play begun from the how-to-play card), which looks
/// at the warehouse and then the gym with a caption for each and ends at the player's first press; and the
/// close look at the character in its new look after the upgrade.
/// </summary>
public class CameraShots : Component
{
    public CameraFollow? follow;
    public Gameplay? gameplay;
    public PlayerController? player;
    public Transform? warehouseView;
    public Transform? gymView;
    public GameObject? caption;
    public Text? captionTitle;
    public Text? captionLine;

    // the opening, in seconds from the level's start: to the warehouse, hold, to the gym, hold; the player may
    // already move, and any press ends it
    public const float ToWarehouse = 0.8f;
    public const float AtWarehouse = 1.8f;
    public const float ToGym = 2.5f;
    public const float OpeningEnd = 3.6f;
    // the new look: glide in, then hold until the next world's panel covers the town
    public const float NewLookGlide = 0.8f;
    public const float NewLookEnd = 5f;

    private static readonly Quaternion _viewRotation = Rotations.FromEuler(45f, 0f, 0f);

    private Shot _shot;
    private float _startedAt;
    private int _startedFrame;
    private Vector3 _fromPosition;
    private Quaternion _fromRotation;
    private string _newLookLevel = "";

    /// <summary>What the camera shows now.</summary>
    public enum Shot
    {
        None,
        Opening,
        NewLook,
    }

    /// <summary>The shot running now, if any.</summary>
    public Shot Playing => _shot;

    protected override void OnEnable() => GameNotices.Current.LevelStarting += OnLevelStarting;

    protected override void OnDisable() => GameNotices.Current.LevelStarting -= OnLevelStarting;

    protected override void LateUpdate()
    {
        if (_shot == Shot.None)
        {
            return;
        }
        var t = Time.Now - _startedAt;
        if (_shot == Shot.Opening)
        {
            Opening(t);
        }
        else
        {
            NewLook(t);
        }
    }

    /// <summary>Starts the opening view: the warehouse, then the gym.</summary>
    public void PlayOpening() => Begin(Shot.Opening);

    /// <summary>Starts the close look at the character, captioned with the level it has reached.</summary>
    public void PlayNewLook(string level)
    {
        _newLookLevel = level;
        Begin(Shot.NewLook);
    }

    /// <summary>Ends the running shot; the follower takes the camera back from where it is.</summary>
    public void Stop()
    {
        _shot = Shot.None;
        caption?.SetActive(false);
    }

    private void OnLevelStarting(int world)
    {
        // the town is shown once, to a newcomer who has just read how to play; a start whose cut scene plays
        // the transition keeps the camera for it
        var transition = gameplay is { isCutScene: true } && Gameplay.PlaysTransition(world);
        if (UIManager.Instance is { PlayBeganFromTutorial: true } && !transition)
        {
            PlayOpening();
        }
    }

    private void Begin(Shot shot)
    {
        _shot = shot;
        _startedAt = Time.Now;
        _startedFrame = Time.FrameCount;
        _fromPosition = Transform.Position;
        _fromRotation = Transform.Rotation;
    }

    private void Opening(float t)
    {
        // any press after the frame it began in ends the view (the press that started play is not one),
        // and so does the player's first move
        if (Time.FrameCount > _startedFrame && (AnyPress() || player is { isTakingInput: true, dynamicJoystick: { } stick } && stick.Direction != Vector2.Zero))
        {
            Stop();
            return;
        }
        if (t >= OpeningEnd || warehouseView is null || gymView is null)
        {
            Stop();
            return;
        }
        if (t < ToWarehouse)
        {
            Pose(_fromPosition, _fromRotation, warehouseView.Position, _viewRotation, t / ToWarehouse);
        }
        else if (t < AtWarehouse)
        {
            Pose(warehouseView.Position, _viewRotation, warehouseView.Position, _viewRotation, 1f);
            Caption("WAREHOUSE", "Bring people through the gate for cash");
        }
        else if (t < ToGym)
        {
            caption?.SetActive(false);
            Pose(warehouseView.Position, _viewRotation, gymView.Position, _viewRotation, (t - AtWarehouse) / (ToGym - AtWarehouse));
        }
        else
        {
            Pose(gymView.Position, _viewRotation, gymView.Position, _viewRotation, 1f);
            Caption("GYM", "Spend your cash here to get stronger");
        }
    }

    private void NewLook(float t)
    {
        if (t >= NewLookEnd || player is null)
        {
            Stop();
            return;
        }
        var body = player.GetPlayerTrans();
        var feet = body.Position;
        var forward = body.Forward;
        forward = new Vector3(forward.X, 0f, forward.Z);
        forward = forward.LengthSquared() > 1e-6f ? Vector3.Normalize(forward) : Vector3.UnitZ;
        // close enough to fill the view, low enough to stay under the gym's roof
        var eye = feet + forward * 3.2f + new Vector3(0f, 2.1f, 0f);
        var target = feet + new Vector3(0f, 0.75f, 0f);
        var d = target - eye;
        var pitch = MathF.Atan2(-d.Y, MathF.Sqrt(d.X * d.X + d.Z * d.Z)) * Rotations.Rad2Deg;
        var look = Rotations.FromEuler(pitch, Rotations.Heading(d), 0f);
        Pose(_fromPosition, _fromRotation, eye, look, t / NewLookGlide);
        // the caption gives way to the new-world panel when it comes
        if (UIManager.Instance?.newWorldPanel is { ActiveSelf: true })
        {
            caption?.SetActive(false);
        }
        else if (t > NewLookGlide)
        {
            Caption("NEW LOOK!", _newLookLevel);
        }
    }

    // a key, a mouse button, a finger or a gamepad button gone down this frame
    private static bool AnyPress()
    {
        for (var key = Key.None + 1; key < Key.Count; key++)
        {
            if (Input.GetKeyDown(key))
            {
                return true;
            }
        }
        for (var button = 0; button < 3; button++)
        {
            if (Input.GetMouseButtonDown(button))
            {
                return true;
            }
        }
        for (var i = 0; i < Input.TouchCount; i++)
        {
            if (Input.GetTouch(i).Phase == TouchPhase.Began)
            {
                return true;
            }
        }
        for (var button = GamepadButton.None + 1; button < GamepadButton.Count; button++)
        {
            if (Input.GetGamepadButtonDown(button))
            {
                return true;
            }
        }
        return false;
    }

    private void Pose(Vector3 fromPosition, Quaternion fromRotation, Vector3 toPosition, Quaternion toRotation, float t)
    {
        var s = Mathx.Clamp01(t);
        s = s * s * (3f - 2f * s);
        Transform.Position = Vector3.Lerp(fromPosition, toPosition, s);
        Transform.Rotation = Quaternion.Slerp(fromRotation, toRotation, s);
    }

    private void Caption(string title, string line)
    {
        if (caption is null)
        {
            return;
        }
        caption.SetActive(true);
        if (captionTitle is not null && captionTitle.Value != title)
        {
            captionTitle.Value = title;
        }
        if (captionLine is not null && captionLine.Value != line)
        {
            captionLine.Value = line;
        }
    }
}
