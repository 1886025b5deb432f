using System.Numerics;
using Tugtown.Engine;

namespace VARN;

/// <summary>
/// Recognises swipes and taps of the first touch and of the mouse, publishes the last direction in
/// <see cref="SwipeDirection"/>, and picks the cube or sphere under the point where a touch begins.
/// A recognised direction lasts until the next frame in which the mouse button is not held.
/// </summary>
public class InputController : Component
{
    private const float PickDistance = 100f;

    public float MinSwipeLength = 5f;
    private Vector2 _firstPressPos;
    private Vector2 _secondPressPos;
    private Vector2 _currentSwipe;
    private Vector2 _firstClickPos;
    private Vector2 _secondClickPos;

    // what this keeps for one run lives in the current world
    private sealed class PerWorld
    {
        public Swipe SwipeDirection;
        public InputController? instance;
    }

    private static PerWorld S => World.Current.Own<PerWorld>();

    public static Swipe SwipeDirection
    {
        get => S.SwipeDirection;
        set => S.SwipeDirection = value;
    }

    public Transform? selectedTrans;
    public Camera? mainCamera;
    private static InputController? instance
    {
        get => S.instance;
        set => S.instance = value;
    }

    public static InputController? Instance => Exists(instance) ? instance : null;

    protected override void Awake()
    {
        if (!Exists(instance))
        {
            instance = this;
        }
    }

    protected override void Update() => DetectSwipe();

    public void DetectSwipe()
    {
        if (Input.TouchCount > 0)
        {
            var touch = Input.GetTouch(0);
            if (touch.Phase == TouchPhase.Began)
            {
                _firstPressPos = touch.Position;
                // the pick goes through the mouse point recorded in the frames before, as it always has
                Pick(_firstClickPos);
            }
            if (touch.Phase == TouchPhase.Ended)
            {
                _secondPressPos = touch.Position;
                _currentSwipe = _secondPressPos - _firstPressPos;
                if (_currentSwipe.Length() < MinSwipeLength)
                {
                    SwipeDirection = Swipe.None;
                    return;
                }
                _currentSwipe = Vector2.Normalize(_currentSwipe);
                var (direction, _) = Classify(_currentSwipe);
                if (direction != Swipe.None)
                {
                    SwipeDirection = direction;
                    selectedTrans = null;
                }
            }
        }

        if (Input.GetMouseButton(0))
        {
            _firstClickPos = Input.MousePosition;
        }
        else
        {
            SwipeDirection = Swipe.None;
        }
        if (Input.GetMouseButtonUp(0))
        {
            _secondClickPos = Input.MousePosition;
            _currentSwipe = _secondClickPos - _firstClickPos;
            if (_currentSwipe.Length() < MinSwipeLength)
            {
                SwipeDirection = Swipe.None;
                Log.Info("Tap detected! ");
                return;
            }
            _currentSwipe = Vector2.Normalize(_currentSwipe);
            var (direction, message) = Classify(_currentSwipe);
            if (direction != Swipe.None)
            {
                SwipeDirection = direction;
                Log.Info(message);
                selectedTrans = null;
            }
        }
    }

    /// <summary>The direction of a normalised swipe and its message; the first matching row wins, all bounds strict.</summary>
    public static (Swipe Direction, string Message) Classify(Vector2 swipe)
    {
        var (x, y) = (swipe.X, swipe.Y);
        var narrowX = x > -0.5f && x < 0.5f;
        var narrowY = y > -0.5f && y < 0.5f;
        if (y > 0f && narrowX)
        {
            return (Swipe.Up, "Up");
        }
        if (y < 0f && narrowX)
        {
            return (Swipe.Down, "Down");
        }
        if (narrowY && x < 0f)
        {
            return (Swipe.Left, "Left");
        }
        if (narrowY && x > 0f)
        {
            return (Swipe.Right, "right");
        }
        if (y > 0f && x < 0f)
        {
            return (Swipe.UpLeft, "UpLeft");
        }
        if (y > 0f && x > 0f)
        {
            return (Swipe.UpRight, "UpRight");
        }
        if (y < 0f && x < 0f)
        {
            return (Swipe.DownLeft, "DownLeft");
        }
        if (y < 0f && x > 0f)
        {
            return (Swipe.DownRight, "DownRight");
        }
        return (Swipe.None, "");
    }

    /// <summary>The ray from the camera through a screen point (pixels from the lower-left corner, y up).</summary>
    public static (Vector3 Origin, Vector3 Direction) ScreenPointToRay(Camera camera, Vector2 point)
    {
        var t = camera.Transform;
        var width = Math.Max(1, Screen.Width);
        var height = Math.Max(1, Screen.Height);
        var ndcX = point.X / width * 2f - 1f;
        var ndcY = point.Y / height * 2f - 1f;
        var halfHeight = MathF.Tan(camera.FieldOfView * 0.5f * Rotations.Deg2Rad);
        var halfWidth = halfHeight * width / height;
        var direction = Vector3.Normalize(t.Forward + t.Right * (ndcX * halfWidth) + t.Up * (ndcY * halfHeight));
        return (t.Position, direction);
    }

    private void Pick(Vector2 screenPoint)
    {
        if (!Exists(mainCamera))
        {
            return;
        }
        var (origin, direction) = ScreenPointToRay(mainCamera, screenPoint);
        var mask = ~Layers.GetMask("PuzzleEnd");
        if (Physics.Raycast(origin, direction, out var hit, PickDistance, mask)
            && (hit.Transform.GameObject.CompareTag("Cube") || hit.Transform.GameObject.CompareTag("Spehre")))
        {
            selectedTrans = hit.Transform;
        }
    }
}
