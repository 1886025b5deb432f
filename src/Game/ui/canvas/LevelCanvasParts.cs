using Tugtown.Engine;

namespace VARN;

/// <summary>
/// The parts of the level canvas that the level scene wires to its managers and its player: the input layer,
/// the joystick, the strength bar with its two level labels and its figure, the start panel, the world's name
/// and the caption of the camera's shots.
/// </summary>
public class LevelCanvasParts : Component
{
    public GameObject? inputLayer;
    public DynamicJoystick? joystick;
    public BarUI? strengthBar;
    public Text? curLev;
    public Text? nextLev;
    public GameObject? startPanel;
    public CurrencyTracker? cashCounter;
    public Text? strengthFigure;
    public WorldTitle? worldTitle;
    public GameObject? caption;
    public Text? captionTitle;
    public Text? captionLine;

    /// <summary>
    /// Sends the start panel off when play begins without its tap (the game start raised by other means): its
    /// tap area must not stay over the screen. After a tap the panel is already leaving and this does nothing.
    /// </summary>
    public void DismissStartPanel()
    {
        var animator = GetComponent<UIManager>()?.startPanelAnimator;
        if (startPanel is { ActiveSelf: true } && animator is not null && !animator.IsInState("exit"))
        {
            animator.SetTrigger("exit");
        }
    }
}
