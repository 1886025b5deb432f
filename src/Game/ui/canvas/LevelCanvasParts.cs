using Tugtown.Engine;

namespace VARN;

/// <summary>
/// The parts of the level canvas that the level scene wires to its managers and its player: the input layer,
/// the joystick, the strength bar with its two level labels and the start panel.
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
}
