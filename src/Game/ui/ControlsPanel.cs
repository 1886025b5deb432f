using Tugtown.Engine;

namespace VARN;

/// <summary>
/// The controls card of the pause panel: one row per action with its key and its gamepad button. Pressing one of
/// them waits for the new key (or button): the next one pressed is taken, or refused with a line that says by
/// what it is used; Escape (for a key) or the same button (for the pad) keeps the old one, and so does pressing
/// any control of the card. RESET ALL brings every default back. Choices are kept in the save at once.
/// </summary>
public class ControlsPanel : Component
{
    // the rows, one per action, in the card's order: the action's name, its key button and gamepad button, each
    // with its caption (lists of the card's own objects, so that a copy of the card finds its own)
    public List<string> actionNames = new();
    public List<Button> keyButtons = new();
    public List<Text> keyCaptions = new();
    public List<Button> padButtons = new();
    public List<Text> padCaptions = new();
    public Text? status;
    public Button? resetButton;

    private readonly List<Row> rows = new();
    private Row? _waiting;
    private bool _waitingForPad;
    private int _waitingSince;
    private string _shown = "";

    /// <summary>True while the card waits for a new key or button.</summary>
    public bool Waiting => _waiting is not null;

    internal sealed record Row(InputAction Action, Button Key, Text KeyCaption, Button Pad, Text PadCaption);

    /// <summary>Adds a row for the action named <paramref name="action"/>.</summary>
    public void AddRow(string action, Button key, Text keyCaption, Button pad, Text padCaption)
    {
        actionNames.Add(action);
        keyButtons.Add(key);
        keyCaptions.Add(keyCaption);
        padButtons.Add(pad);
        padCaptions.Add(padCaption);
    }

    protected override void Start()
    {
        MakeRows();
        foreach (var row in rows)
        {
            var r = row;
            r.Key.OnClick.AddListener(() => Wait(r, pad: false));
            r.Pad.OnClick.AddListener(() => Wait(r, pad: true));
        }
        resetButton?.OnClick.AddListener(ResetAll);
        Refresh();
    }

    protected override void OnEnable()
    {
        if (rows.Count == 0)
        {
            MakeRows();
        }
        Stop("");
        Refresh();
    }

    protected override void OnDisable() => Stop("");

    protected override void Update()
    {
        if (Time.FrameCount % 30 == 0)
        {
            // the player may switch the keyboard's layout while the card is open
            Refresh();
        }
        if (_waiting is not { } row || Time.FrameCount == _waitingSince)
        {
            // the press that began the wait is not the new key
            return;
        }
        if (_waitingForPad)
        {
            var button = PadWentDown();
            if (button == GamepadButton.None)
            {
                return;
            }
            if (button == row.Action.Pad)
            {
                Stop($"{row.Action.Label} keeps {KeyNames.PadLabel(button)}");
                return;
            }
            var refused = GameControls.BindPad(row.Action, button);
            Stop(refused ?? $"{row.Action.Label}: {KeyNames.PadLabel(row.Action.Pad)}");
            return;
        }
        var place = Input.KeyWentDownAt();
        if (place == Key.None)
        {
            return;
        }
        if (place == Key.Escape)
        {
            Stop($"{row.Action.Label} keeps {KeyNames.Of(row.Action)}");
            return;
        }
        var refusedKey = GameControls.BindKey(row.Action, place);
        Stop(refusedKey ?? $"{row.Action.Label}: {KeyNames.Of(row.Action)}");
    }

    // the actions of this world (the card's copy names them; each world has its own)
    private void MakeRows()
    {
        rows.Clear();
        // the game's actions join the engine's on first use
        _ = GameControls.All;
        for (var i = 0; i < actionNames.Count; i++)
        {
            if (InputBindings.Current.Find(actionNames[i]) is { } action)
            {
                rows.Add(new Row(action, keyButtons[i], keyCaptions[i], padButtons[i], padCaptions[i]));
            }
        }
    }

    /// <summary>Waits for the new key (or, with <paramref name="pad"/>, button) of the action named <paramref name="action"/>.</summary>
    public void Wait(string action, bool pad)
    {
        foreach (var row in rows)
        {
            if (row.Action.Name == action)
            {
                Wait(row, pad);
                return;
            }
        }
    }

    private void Wait(Row row, bool pad)
    {
        if (ReferenceEquals(_waiting, row) && _waitingForPad == pad)
        {
            // pressed again: keep what it has
            Stop("");
            return;
        }
        if (!pad && row.Action.KeyFixed)
        {
            Stop($"{row.Action.Label} keeps {KeyNames.Of(row.Action)}: the menus need it");
            return;
        }
        _waiting = row;
        _waitingForPad = pad;
        _waitingSince = Time.FrameCount;
        InputBindings.Current.Capturing = true;
        SetStatus(pad
            ? $"Press the gamepad button for {row.Action.Label} ({KeyNames.PadLabel(row.Action.Pad)} again keeps it)"
            : $"Press the new key for {row.Action.Label} (Esc keeps {KeyNames.Of(row.Action)})");
        Refresh();
    }

    private void ResetAll()
    {
        Stop("");
        GameControls.ResetToDefaults();
        Stop("Every key and button is back to its default");
    }

    private void Stop(string line)
    {
        if (_waiting is not null)
        {
            _waiting = null;
            InputBindings.Current.Capturing = false;
        }
        SetStatus(line);
        Refresh();
    }

    private void SetStatus(string line)
    {
        if (status is not null && status.Value != line)
        {
            status.Value = line;
        }
        _shown = line;
    }

    /// <summary>The line under the rows: what the card waits for, or what the last change did.</summary>
    public string StatusLine => _shown;

    // the captions follow the bindings and the layout (a key's label is what it types)
    private void Refresh()
    {
        foreach (var row in rows)
        {
            var waitingKey = ReferenceEquals(_waiting, row) && !_waitingForPad;
            var waitingPad = ReferenceEquals(_waiting, row) && _waitingForPad;
            Set(row.KeyCaption, waitingKey ? "…" : KeyNames.Of(row.Action));
            Set(row.PadCaption, waitingPad ? "…" : KeyNames.PadLabel(row.Action.Pad));
        }
    }

    private static void Set(Text text, string value)
    {
        if (text.Value != value)
        {
            text.Value = value;
        }
    }

    private static GamepadButton PadWentDown()
    {
        for (var b = GamepadButton.None + 1; b < GamepadButton.Count; b++)
        {
            if (Input.GetGamepadButtonDown(b))
            {
                return b;
            }
        }
        return GamepadButton.None;
    }
}
