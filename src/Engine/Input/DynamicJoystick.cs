using System.Numerics;

namespace Tugtown.Engine;

/// <summary>
/// The on-screen joystick. Its object's rectangle is the area where a press starts it: the base ring appears
/// under the finger, the knob follows the drag, and the base is pulled along when the finger goes further than
/// <see cref="MoveThreshold"/> radii. The readings are the finger's offset from the base in base radii,
/// clamped to the unit circle, 0 inside the <see cref="DeadZone"/>, then limited by <see cref="Axes"/> and
/// snapped to −1, 0 or 1 where <see cref="SnapX"/>/<see cref="SnapY"/> say so. Released, reset or switched
/// off, both readings are 0. Without a press, the arrow keys, the walking actions of <see cref="InputBindings"/>
/// (W A S D by their place and the gamepad's cross) and the left stick give the readings (by the same rules)
/// while the joystick is active. A press that begins on a button is the button's.
/// </summary>
public sealed class DynamicJoystick : Component, IPointerHandler
{
    private Vector2 _pointerInput;
    private Vector2 _center;
    private int _fingerId = -1;

    /// <summary>The base ring (a child of the joystick's object); shown only while pressed.</summary>
    public RectTransform? Background { get; set; }

    /// <summary>The knob (a child of <see cref="Background"/>).</summary>
    public RectTransform? Handle { get; set; }

    /// <summary>How far the knob is drawn from the centre, in base radii, at a full reading (the readings do not change with it).</summary>
    public float HandleRange { get; set; } = 1f;

    /// <summary>Readings below this length are 0.</summary>
    public float DeadZone { get; set; }

    /// <summary>The base follows the finger once it is this many radii away.</summary>
    public float MoveThreshold { get; set; } = 1f;

    /// <summary>Which readings are given.</summary>
    public AxisOptions Axes { get; set; } = AxisOptions.Both;

    /// <summary>Snap the horizontal reading to −1, 0 or 1.</summary>
    public bool SnapX { get; set; }

    /// <summary>Snap the vertical reading to −1, 0 or 1.</summary>
    public bool SnapY { get; set; }

    /// <summary>True while a finger holds the joystick.</summary>
    public bool IsPressed => _fingerId >= 0;

    /// <summary>The horizontal reading in [−1, 1] (right positive).</summary>
    public float Horizontal => Reading().X;

    /// <summary>The vertical reading in [−1, 1] (up positive).</summary>
    public float Vertical => Reading().Y;

    /// <summary>Both readings.</summary>
    public Vector2 Direction => Reading();

    /// <summary>
    /// Makes a joystick under <paramref name="parent"/> (a canvas or a rectangle in one) whose area stretches
    /// over the parent's lower <paramref name="areaHeight"/> share, with a white ring of
    /// <paramref name="ringSize"/> canvas units and a knob, shown while pressed.
    /// </summary>
    public static DynamicJoystick Build(Transform parent, float areaHeight = 1f, float ringSize = 300f)
    {
        var area = new GameObject("Dynamic Joystick", parent).AddComponent<RectTransform>().Stretch();
        area.AnchorMax = new Vector2(1f, Math.Clamp(areaHeight, 0f, 1f));
        var stick = area.GameObject.AddComponent<DynamicJoystick>();
        var ring = new GameObject("Background", area.Transform).AddComponent<RectTransform>()
            .Place(Vector2.Zero, new Vector2(0.5f, 0.5f), new Vector2(ringSize, ringSize), Vector2.Zero);
        var ringImage = ring.GameObject.AddComponent<Image>();
        ringImage.Sprite = UiSprites.Ring;
        ringImage.Color = new Color(1f, 1f, 1f, 0.55f);
        ringImage.RaycastTarget = false;
        var knob = new GameObject("Handle", ring.Transform).AddComponent<RectTransform>()
            .Place(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(ringSize * 0.43f, ringSize * 0.43f), Vector2.Zero);
        var knobImage = knob.GameObject.AddComponent<Image>();
        knobImage.Sprite = UiSprites.Disc;
        knobImage.Color = new Color(1f, 1f, 1f, 0.9f);
        knobImage.RaycastTarget = false;
        stick.Background = ring;
        stick.Handle = knob;
        ring.GameObject.SetActive(false);
        return stick;
    }

    /// <summary>Returns the readings to zero and lets go of the finger (it must lift and press again).</summary>
    public void Reset()
    {
        _fingerId = -1;
        _pointerInput = Vector2.Zero;
        ShowBase(false);
    }

    /// <inheritdoc />
    protected override void Awake() => ShowBase(false);

    /// <inheritdoc />
    protected override void Start() => ShowBase(IsPressed);

    /// <inheritdoc />
    protected override void OnDisable() => Reset();

    /// <inheritdoc />
    void IPointerHandler.OnPointerDown(in PointerEvent e)
    {
        if (!IsActiveAndEnabled || IsPressed)
        {
            return;
        }
        _fingerId = e.FingerId;
        _center = e.CanvasPosition;
        _pointerInput = Vector2.Zero;
        ShowBase(true);
        PlaceVisuals();
    }

    /// <inheritdoc />
    void IPointerHandler.OnDrag(in PointerEvent e)
    {
        if (e.FingerId != _fingerId)
        {
            return;
        }
        var radius = Radius();
        var offset = (e.CanvasPosition - _center) / radius;
        var length = offset.Length();
        if (length > MoveThreshold && MoveThreshold > 0f)
        {
            var dir = offset / length;
            _center += dir * (length - MoveThreshold) * radius;
            offset = dir * MoveThreshold;
        }
        _pointerInput = Shape(offset);
        PlaceVisuals();
    }

    /// <inheritdoc />
    void IPointerHandler.OnPointerUp(in PointerEvent e)
    {
        if (e.FingerId == _fingerId)
        {
            Reset();
        }
    }

    private Vector2 Reading()
    {
        if (!IsActiveAndEnabled)
        {
            return Vector2.Zero;
        }
        var v = IsPressed ? _pointerInput : Shape(KeyAndStick());
        if (Axes == AxisOptions.Horizontal)
        {
            v.Y = 0f;
        }
        else if (Axes == AxisOptions.Vertical)
        {
            v.X = 0f;
        }
        var raw = v;
        if (SnapX)
        {
            v.X = Snap(raw.X, raw, horizontal: true);
        }
        if (SnapY)
        {
            v.Y = Snap(raw.Y, raw, horizontal: false);
        }
        return v;
    }

    // dead zone and unit-circle clamp
    private Vector2 Shape(Vector2 v)
    {
        var length = v.Length();
        if (length <= DeadZone || length == 0f || float.IsNaN(length))
        {
            return Vector2.Zero;
        }
        return length > 1f ? v / length : v;
    }

    private float Snap(float value, Vector2 v, bool horizontal)
    {
        if (value == 0f)
        {
            return 0f;
        }
        if (Axes != AxisOptions.Both)
        {
            return MathF.Sign(value);
        }
        // angle from straight up: near the other axis the snapped reading is 0
        var angle = MathF.Acos(Math.Clamp(v.Y / v.Length(), -1f, 1f)) * 180f / MathF.PI;
        if (horizontal)
        {
            return angle < 22.5f || angle > 157.5f ? 0f : MathF.Sign(value);
        }
        return angle > 67.5f && angle < 112.5f ? 0f : MathF.Sign(value);
    }

    // the arrows, the walking keys and buttons (W A S D by their place and the pad's cross, unless the player
    // changed them), and the left stick
    private static Vector2 KeyAndStick()
    {
        var walk = InputBindings.Current;
        var keys = new Vector2(
            (Input.GetKeyAt(Key.RightArrow) || walk.WalkRight.Held ? 1f : 0f) - (Input.GetKeyAt(Key.LeftArrow) || walk.WalkLeft.Held ? 1f : 0f),
            (Input.GetKeyAt(Key.UpArrow) || walk.WalkUp.Held ? 1f : 0f) - (Input.GetKeyAt(Key.DownArrow) || walk.WalkDown.Held ? 1f : 0f));
        var stick = Input.GamepadLeftStick;
        return stick.LengthSquared() > keys.LengthSquared() ? stick : keys;
    }

    private float Radius()
    {
        var size = Background?.SizeDelta.X ?? 0f;
        return size > 0f ? size * 0.5f : 100f;
    }

    private void ShowBase(bool shown)
    {
        if (Background is { } bg && bg.IsAlive && bg.GameObject.ActiveSelf != shown)
        {
            bg.GameObject.SetActive(shown);
        }
    }

    private void PlaceVisuals()
    {
        if (Background is not { } bg || !bg.IsAlive)
        {
            return;
        }
        var area = GameObject.GetComponent<RectTransform>()?.GetRect() ?? new UiRect(Vector2.Zero, Vector2.Zero);
        bg.AnchorMin = Vector2.Zero;
        bg.AnchorMax = Vector2.Zero;
        bg.Pivot = new Vector2(0.5f, 0.5f);
        bg.AnchoredPosition = _center - area.Min;
        if (Handle is { } knob && knob.IsAlive)
        {
            knob.AnchorMin = new Vector2(0.5f, 0.5f);
            knob.AnchorMax = new Vector2(0.5f, 0.5f);
            knob.AnchoredPosition = _pointerInput * Radius() * HandleRange;
        }
    }
}
