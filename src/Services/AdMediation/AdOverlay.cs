using System.Numerics;
using Tugtown.Engine;

namespace Tugtown.Services;

/// <summary>A full-screen ad over everything: a close button that works once its countdown (real time) is over.</summary>
public sealed class AdOverlay : Component
{
    private AdUnit _unit = null!;
    private double _closableAt;
    private bool _rewarded;
    private Action<AdUnit> _onReward = null!;
    private Action<AdUnit> _onClosed = null!;
    private Text _closeLabel = null!;
    private Button _close = null!;
    private bool _closed;

    /// <summary>The close button.</summary>
    public Button CloseButton => _close;

    /// <summary>True once closed (the object goes at the end of the frame).</summary>
    public bool IsClosed => _closed;

    /// <summary>True once the countdown is over.</summary>
    public bool CanClose => Time.RealtimeSinceStartupDouble >= _closableAt - 1e-9;

    internal static AdOverlay Build(AdUnit unit, float closeAfter, Action<AdUnit> onReward, Action<AdUnit> onClosed)
    {
        var canvas = UiParts.Canvas("AdOverlay", 1000, keepAlive: true);
        var t = canvas.Transform;
        var rewarded = unit.Format == AdFormat.Rewarded;
        UiParts.Panel(t, "Backdrop", new Color(0.05f, 0.06f, 0.1f, 0.96f));
        UiParts.Panel(t, "Card", rewarded ? new Color(0.35f, 0.2f, 0.55f) : new Color(0.12f, 0.4f, 0.6f), 90f);
        UiParts.Label(t, "Kind", rewarded ? "Rewarded ad" : "Advertisement", 64f, new Vector2(0.5f, 0.75f), new Vector2(900f, 120f), Vector2.Zero);
        UiParts.Label(t, "Body", rewarded ? "Watch to the end to earn your reward" : "A word from our sponsors", 46f, new Vector2(0.5f, 0.55f), new Vector2(860f, 200f), Vector2.Zero);
        UiParts.Label(t, "Network", "served locally", 46f, new Vector2(0.5f, 0.45f), new Vector2(860f, 80f), Vector2.Zero, new Color(0.8f, 0.85f, 0.95f));
        var close = UiParts.Button(t, "Close", "", new Vector2(1f, 1f), new Vector2(260f, 110f), new Vector2(-200f, -170f), new Color(0f, 0f, 0f, 0.6f), 46f);
        var overlay = canvas.GameObject.AddComponent<AdOverlay>();
        overlay._unit = unit;
        overlay._closableAt = Time.RealtimeSinceStartupDouble + closeAfter;
        overlay._onReward = onReward;
        overlay._onClosed = onClosed;
        overlay._close = close;
        overlay._closeLabel = close.GetComponentInChildren<Text>()!;
        overlay._rewarded = !rewarded;
        close.OnClick.AddListener(overlay.OnCloseClicked);
        // Escape or the pad's B closes the ad once its countdown allows, as the button does; until then it waits here
        var keys = canvas.GameObject.AddComponent<KeyScope>();
        keys.Cancel = close;
        keys.KeepsEscape = true;
        overlay.Refresh();
        return overlay;
    }

    /// <inheritdoc />
    protected override void Update() => Refresh();

    /// <summary>Closes the ad (the close button's work once the countdown is over).</summary>
    internal void Close()
    {
        if (_closed)
        {
            return;
        }
        Refresh();
        _closed = true;
        Destroy(GameObject);
        _onClosed(_unit);
    }

    private void OnCloseClicked()
    {
        if (CanClose)
        {
            Close();
        }
    }

    private void Refresh()
    {
        var left = _closableAt - Time.RealtimeSinceStartupDouble;
        if (left > 1e-9)
        {
            _closeLabel.Value = $"Close in {Math.Ceiling(left):0}";
            _close.Interactable = false;
            return;
        }
        _closeLabel.Value = "Close X";
        _close.Interactable = true;
        if (!_rewarded)
        {
            _rewarded = true;
            _onReward(_unit);
        }
    }
}
