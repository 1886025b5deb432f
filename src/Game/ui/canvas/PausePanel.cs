using System.Numerics;
using Tugtown.Engine;
using static VARN.UiKit;

namespace VARN;

/// <summary>
/// The pause button on the HUD and the pause panel over the whole level canvas: its main card (resume, the two
/// volumes, sound, full screen, frame rate, waiting for the display, the size of text and buttons, controls, stats,
/// start over), the controls card (every action's key and gamepad button, each changed by pressing it and then the
/// new key or button), the stats card and the start-over question. Each card shrinks to stay whole on a short window.
/// </summary>
public static class PausePanel
{
    /// <summary>
    /// Purple marks titles and navigation, Teal the sound and display settings, Grey the hint; the
    /// other colours come from UiKit.
    /// </summary>
    private static readonly Color Purple = Color.FromHex("#5e35b1");
    private static readonly Color Teal = Color.FromHex("#00897b");
    private static readonly Color Grey = Color.FromHex("#546e7a");

    /// <summary>Adds the HUD's pause button to <paramref name="upperPanel"/> and the panel over <paramref name="root"/>; gives the panel's component.</summary>
    public static PauseMenu Make(Transform root, Transform upperPanel)
    {
        var menu = root.GameObject.AddComponent<PauseMenu>();
        // across from the profile badge, under the top bar
        menu.hudButton = PushButton("PauseButton", upperPanel, TopRight, new Vector2(96f, 96f), new Vector2(-30f, -212f), Purple, "II", 50f);

        var panel = Backdrop("PausePanel", root, Shade);
        var p = panel.Transform;
        menu.panel = panel;
        MakeCard(p, menu);
        MakeControls(p, menu);
        MakeConfirm(p, menu);
        (menu.statsCard, _, menu.statsBackButton) = StatsPanel.Make(p);
        panel.SetActive(false);
        return menu;
    }

    private static void MakeCard(Transform panel, PauseMenu menu)
    {
        var (holder, c) = Card("PauseCard", panel, new Vector2(940f, PauseMenu.CardHeight));
        menu.card = holder;
        Label("Title", c, Top, new Vector2(800f, 120f), new Vector2(0f, -40f), "PAUSED", 100f, Purple);
        menu.resumeButton = PushButton("ResumeButton", c, Top, new Vector2(640f, 140f), new Vector2(0f, -180f), Green, "RESUME", 78f);
        (menu.musicDown, menu.musicUp, menu.musicBar, menu.musicValue) = StepRow("Music", "MUSIC", c, -350f);
        (menu.effectsDown, menu.effectsUp, menu.effectsBar, menu.effectsValue) = StepRow("Effects", "EFFECTS", c, -490f);
        (menu.soundButton, menu.soundCaption) = HalfButton("SoundButton", c, -1f, -640f, Teal, "SOUND: ON");
        (menu.fullscreenButton, menu.fullscreenCaption) = HalfButton("FullscreenButton", c, 1f, -640f, Teal, "FULL SCREEN: OFF");
        (menu.frameRateButton, menu.frameRateCaption) = HalfButton("FrameRateButton", c, -1f, -790f, Teal, "FRAME RATE: DISPLAY");
        (menu.vsyncButton, menu.vsyncCaption) = HalfButton("VSyncButton", c, 1f, -790f, Teal, "VSYNC: ON");
        (menu.uiScaleDown, menu.uiScaleUp, menu.uiScaleBar, menu.uiScaleValue) = StepRow("UiScale", "TEXT SIZE", c, -940f);
        (menu.controlsButton, _) = HalfButton("ControlsButton", c, -1f, -1090f, Purple, "CONTROLS");
        (menu.statsButton, _) = HalfButton("StatsButton", c, 1f, -1090f, Purple, "STATS");
        menu.startOverButton = PushButton("StartOverButton", c, Top, new Vector2(640f, 126f), new Vector2(0f, -1240f), Red, "START OVER", 56f);
        menu.hint = Label("Hint", c, Bottom, new Vector2(880f, 120f), new Vector2(0f, 30f), "", 44f, Grey, bold: false);
        // Enter resumes, Tab walks the card's buttons; Escape stays the panel's own (one step back)
        Keys(holder, submit: menu.resumeButton, tab: true);
    }

    // a card and its shadow under one object, so that the panel shows and hides them together, and that object
    // shrinks to keep the card whole
    private static (GameObject Holder, Transform Card) Card(string name, Transform panel, Vector2 size)
    {
        var holder = Fill(name + "Holder", panel);
        var card = CardPanel(name, holder.Transform, size, Vector2.Zero);
        holder.AddComponent<FitInCanvas>().Content = card.GetComponent<RectTransform>();
        return (holder, card.Transform);
    }

    private static (Button Button, Text Caption) HalfButton(string name, Transform card, float side, float y, Color color, string caption)
    {
        var button = PushButton(name, card, Top, new Vector2(430f, 126f), new Vector2(side * 225f, y), color, caption, 44f);
        return (button, button.GetComponentInChildren<Text>()!);
    }

    // a named row with − and + on either side of a bar that shows the value
    private static (Button Down, Button Up, Image Bar, Text Value) StepRow(string name, string caption, Transform card, float y)
    {
        var row = Rect(name + "Row", card, Top, new Vector2(880f, 120f), new Vector2(0f, y));
        var r = row.Transform;
        Label("Name", r, Left, new Vector2(260f, 90f), Vector2.Zero, caption, 48f, Ink, TextAlignment.Left);
        var down = PushButton(name + "Down", r, Left, new Vector2(104f, 104f), new Vector2(270f, 5f), Orange, "-", 76f);
        var groove = Rect(name + "Bar", r, Left, new Vector2(370f, 74f), new Vector2(388f, 0f));
        Paint(groove, Color.FromHex("#cfd8dc"), 37f);
        var fill = Fill("Fill", groove.Transform, 7f);
        var bar = Paint(fill, Teal, 30f);
        bar.Type = ImageType.Filled;
        bar.FillMethod = FillMethod.Horizontal;
        var value = Label("Value", groove.Transform, Centre, new Vector2(330f, 62f), Vector2.Zero, "100%", 46f, Ink);
        var up = PushButton(name + "Up", r, Right, new Vector2(104f, 104f), new Vector2(0f, 5f), Orange, "+", 68f);
        return (down, up, bar, value);
    }

    private static void MakeControls(Transform panel, PauseMenu menu)
    {
        var (holder, c) = Card("ControlsCard", panel, new Vector2(1000f, PauseMenu.CardHeight));
        menu.controlsCard = holder;
        var controls = holder.AddComponent<ControlsPanel>();
        menu.controlsPanel = controls;
        Label("Title", c, Top, new Vector2(800f, 110f), new Vector2(0f, -30f), "CONTROLS", 92f, Purple);
        Label("KeyHeading", c, Top, new Vector2(230f, 60f), new Vector2(65f, -150f), "KEY", 44f, Grey);
        Label("PadHeading", c, Top, new Vector2(270f, 60f), new Vector2(327f, -150f), "GAMEPAD", 44f, Grey);
        var actions = GameControls.All;
        const float rowHeight = 84f;
        for (var i = 0; i < actions.Count; i++)
        {
            var y = -230f - i * rowHeight;
            var row = Rect("Row" + (i + 1), c, Top, new Vector2(940f, rowHeight - 8f), new Vector2(0f, y));
            Paint(row, Color.FromHex("#eef3f8"), 24f);
            var r = row.Transform;
            Label("What", r, Left, new Vector2(390f, 66f), new Vector2(20f, 0f), actions[i].Label, 44f, Purple, TextAlignment.Left);
            var key = PushButton("Key", r, Left, new Vector2(230f, 66f), new Vector2(420f, 4f), Teal, "", 44f);
            var keyCaption = Label("Caption", key.Transform, Centre, new Vector2(214f, 60f), Vector2.Zero, "", 44f, Color.White, outline: true);
            var pad = PushButton("Pad", r, Left, new Vector2(270f, 66f), new Vector2(662f, 4f), Grey, "", 44f);
            var padCaption = Label("Caption", pad.Transform, Centre, new Vector2(254f, 60f), Vector2.Zero, "", 44f, Color.White, outline: true);
            controls.AddRow(actions[i].Name, key, keyCaption, pad, padCaption);
        }
        var below = -230f - actions.Count * rowHeight;
        controls.status = Label("Status", c, Top, new Vector2(940f, 110f), new Vector2(0f, below - 20f), "", 44f, Ink, bold: false);
        controls.resetButton = PushButton("ResetButton", c, Bottom, new Vector2(430f, 126f), new Vector2(-225f, 40f), Orange, "RESET ALL", 50f);
        menu.controlsBackButton = PushButton("ControlsBackButton", c, Bottom, new Vector2(430f, 126f), new Vector2(225f, 40f), Green, "BACK", 64f);
        Keys(holder, submit: menu.controlsBackButton, tab: true);
        holder.SetActive(false);
    }

    private static void MakeConfirm(Transform panel, PauseMenu menu)
    {
        var (holder, c) = Card("ConfirmCard", panel, new Vector2(900f, 1080f));
        menu.confirmCard = holder;
        Label("Title", c, Top, new Vector2(800f, 140f), new Vector2(0f, -50f), "START OVER?", 96f, Red);
        Label("Text", c, Top, new Vector2(800f, 220f), new Vector2(0f, -210f),
            "Every world, your cash and your workouts will be deleted. This cannot be undone. Your stats can stay.", 48f, Ink, bold: false);
        menu.confirmKeepStatsButton = PushButton("ConfirmKeepStatsButton", c, Bottom, new Vector2(780f, 150f), new Vector2(0f, 430f), Red, "START OVER, KEEP MY STATS", 50f);
        menu.confirmYesButton = PushButton("ConfirmYesButton", c, Bottom, new Vector2(780f, 150f), new Vector2(0f, 250f), Red, "DELETE ALL AND START OVER", 50f);
        menu.confirmNoButton = PushButton("ConfirmNoButton", c, Bottom, new Vector2(780f, 150f), new Vector2(0f, 70f), Green, "KEEP MY GAME", 64f);
        // Enter keeps the game: deleting it takes Tab to its button first
        Keys(holder, submit: menu.confirmNoButton, tab: true);
        holder.SetActive(false);
    }
}
