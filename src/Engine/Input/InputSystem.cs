namespace Tugtown.Engine;

/// <summary>
/// Step 1 of the frame: asks every device what is held, updates <see cref="Input"/>, then routes the
/// touches to the UI (buttons, toggles, the joystick) and the keys to the screens' buttons, so that game code
/// sees this frame's clicks in Update.
/// </summary>
public sealed class InputSystem : IInputSource
{
    private readonly List<IInputDevice> _devices = new();
    private readonly InputFeed _feed = new();

    /// <summary>The system of the current world, added on first use.</summary>
    public static InputSystem Current => World.Current.Systems.GetOrAdd(static () => new InputSystem());

    /// <summary>Routes presses to UI widgets.</summary>
    public UiPointerRouter Router { get; } = new();

    /// <summary>Until when (unscaled seconds) one-tap controls take no press: a screen change has just begun.</summary>
    public float OneTapHeldUntil { get; set; } = float.NegativeInfinity;

    /// <summary>Gives the keys and the gamepad to the buttons of the screen on top.</summary>
    public UiNavigation Navigation { get; } = new();

    /// <summary>Takes down every frame's input as the devices reported it, or null.</summary>
    public InputRecorder? Recorder { get; set; }

    /// <summary>
    /// When set, the only source of input: a recording played back (<see cref="InputReplay"/>). The devices are not
    /// asked, so nothing that happens at the machine meanwhile reaches the game.
    /// </summary>
    public IInputDevice? Replay { get; set; }

    /// <summary>Adds a device; devices added later win the pointer position.</summary>
    public void AddDevice(IInputDevice device)
    {
        if (!_devices.Contains(device))
        {
            _devices.Add(device);
        }
    }

    /// <summary>Removes a device.</summary>
    public void RemoveDevice(IInputDevice device) => _devices.Remove(device);

    /// <inheritdoc />
    public void ReadInput()
    {
        _feed.Clear();
        if (Replay is { } replay)
        {
            replay.Poll(_feed);
        }
        else
        {
            for (var i = 0; i < _devices.Count; i++)
            {
                _devices[i].Poll(_feed);
            }
        }
        Recorder?.Take(_feed);
        World.Current.InputState.Apply(_feed);
        Router.Route();
        Navigation.Route();
    }
}
