using Tugtown.Engine;

namespace VARN;

/// <summary>
/// The how-to-play card's lines on walking and roping, written for the device the player used last (the mouse or a
/// finger, the keyboard, a gamepad) with the keys and buttons in use, and written again when the player takes up
/// another device while the card is up.
/// </summary>
public sealed class HowToPlayCard : Component
{
    public Text? walkText;
    public Text? ropeText;

    private InputKind? _shown;

    protected override void OnEnable() => _shown = null;

    protected override void Update()
    {
        var device = Input.LastDevice;
        if (_shown == device)
        {
            return;
        }
        _shown = device;
        if (walkText is not null)
        {
            walkText.Value = ControlsText.HowToWalk(device);
        }
        if (ropeText is not null)
        {
            ropeText.Value = ControlsText.HowToRope(device);
        }
    }
}
