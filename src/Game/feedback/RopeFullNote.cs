using System.Globalization;
using System.Numerics;
using Tugtown.Engine;

namespace VARN;

/// <summary>
/// A note over the player's head when it walks into a ready person with every rope of the world in use:
/// "1 rope in this world" and what to do about it. It follows the player on screen and goes a moment after
/// the last such bump.
/// </summary>
public class RopeFullNote : Component
{
    public PlayerController? player;
    public Canvas? canvas;
    public RectTransform? box;
    public Text? title;
    public Text? line;

    /// <summary>How long the note stays after the last bump.</summary>
    public const float ShowSeconds = 1.8f;

    // how far above the player's feet the note's lower edge sits
    private const float OverHead = 2.6f;

    private float _until = float.NegativeInfinity;

    /// <summary>True while the note is up.</summary>
    public bool Showing => box is not null && box.GameObject.ActiveSelf;

    /// <summary>What the note says for a world of <paramref name="ropes"/> ropes.</summary>
    public static string Says(int ropes) => ropes switch
    {
        <= 0 => "No ropes in this world",
        1 => "1 rope in this world",
        _ => ropes.ToString(CultureInfo.InvariantCulture) + " ropes in this world",
    };

    /// <summary>The note's second line for a world of <paramref name="ropes"/> ropes.</summary>
    public static string Hint(int ropes) => ropes switch
    {
        <= 0 => "",
        1 => "Deliver first, then rope the next",
        _ => "Deliver one, then rope the next",
    };

    protected override void Awake() => box?.GameObject.SetActive(false);

    protected override void OnEnable() => GameNotices.Current.RopesFull += Show;

    protected override void OnDisable() => GameNotices.Current.RopesFull -= Show;

    protected override void LateUpdate()
    {
        if (box is null || !box.GameObject.ActiveSelf)
        {
            return;
        }
        if (Time.Now > _until || player is null || !Exists(player) || player.isInGym)
        {
            box.GameObject.SetActive(false);
            return;
        }
        Place();
    }

    private void Show(int ropes)
    {
        if (box is null)
        {
            return;
        }
        if (title is not null)
        {
            title.Value = Says(ropes);
        }
        if (line is not null)
        {
            line.Value = Hint(ropes);
        }
        _until = Time.Now + ShowSeconds;
        box.GameObject.SetActive(true);
        Place();
    }

    // over the player's head as the camera shows it
    private void Place()
    {
        var view = Camera.Main;
        if (view is null || canvas is null || player is null || box is null)
        {
            return;
        }
        var head = player.GetPlayerTrans().Position + new Vector3(0f, OverHead, 0f);
        var screen = view.WorldToScreenPoint(head);
        if (!float.IsFinite(screen.X) || screen.Z <= 0f)
        {
            return;
        }
        var at = canvas.ScreenToCanvas(new Vector2(screen.X, screen.Y));
        // kept whole on the canvas, clear of its edges
        var half = box.SizeDelta / 2f;
        var size = canvas.CanvasRect.Size;
        at.X = Math.Clamp(at.X, half.X + 10f, Math.Max(half.X + 10f, size.X - half.X - 10f));
        at.Y = Math.Clamp(at.Y, 10f, Math.Max(10f, size.Y - box.SizeDelta.Y - 260f));
        // the box hangs from the canvas's centre
        box.AnchoredPosition = at - size / 2f;
    }
}
