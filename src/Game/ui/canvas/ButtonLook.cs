using Tugtown.Engine;

namespace VARN;

/// <summary>
/// Shows a button's state on its face: greyed while it cannot be pressed (a station the player cannot afford,
/// the gym's buttons while a purchase plays out), a shade darker while a finger holds it.
/// </summary>
public class ButtonLook : Component
{
    public Button? button;
    public Image? face;
    public Image? lip;
    public Color normal;
    // the face of a button that cannot be pressed: grey, or another colour for a button that is off for a
    // good reason (a full gym station)
    public Color off = Grey;

    private static readonly Color Grey = Color.FromHex("#9ea7ad");

    /// <summary>Gives an unpressable button its grey face again.</summary>
    public void OffIsGrey() => off = Grey;

    protected override void LateUpdate()
    {
        if (button is null || face is null)
        {
            return;
        }
        var colour = !button.Interactable ? off : button.IsPressed ? Color.Lerp(normal, Color.Black, 0.18f) : normal;
        if (face.Color != colour)
        {
            face.Color = colour;
            if (lip is not null)
            {
                lip.Color = Color.Lerp(colour, Color.Black, 0.3f);
            }
        }
    }
}
