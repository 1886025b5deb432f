using System.Numerics;
using Tugtown.Engine;
using static VARN.UiKit;

namespace VARN;

/// <summary>
/// The pause button on the HUD and the pause panel over the whole level canvas: its main card (resume, the two
/// volumes, sound, full screen, controls, stats, start over), the controls card, the stats card and the
/// start-over question.
/// </summary>
public static class PausePanel
{
    private static readonly Color Purple = Color.FromHex("#5e35b1");
    private static readonly Color Teal = Color.FromHex("#00897b");
    private static readonly Color Grey = Color.FromHex("#546e7a");

    /// <summary>The lines of the controls card: what, then how.</summary>
    public static readonly (string What, string How)[] Controls =
    [
        ("WALK", "Drag anywhere on the town, or the arrow keys, W A S D, a gamepad's left stick"),
        ("ROPE", "Stay close to someone until the ring under them fills, then walk into them; Q and E or the wheel change the rope"),
        ("DELIVER", "Pull them through the yellow gate into the warehouse"),
        ("BUTTONS", "Click or tap; Space or Enter, Esc to close, Tab to move; a gamepad's A and B"),
        ("PAUSE", "Esc, P, the II button or a gamepad's Start"),
        ("SOUND", "M turns all sound off and on"),
    ];

    /// <summary>Adds the HUD's pause button to <paramref name="upperPanel"/> and the panel over <paramref name="root"/>; gives the panel's component.</summary>
    public static PauseMenu Make(Transform root, Transform upperPanel)
    {
        var menu = root.GameObject.AddComponent<PauseMenu>();
        // across from the profile badge, under the top bar
        menu.hudButton = PushButton("PauseButton", upperPanel, TopRight, new Vector2(88f, 88f), new Vector2(-30f, -212f), Purple, "II", 46f);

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
        Label("Title", c, Top, new Vector2(800f, 140f), new Vector2(0f, -50f), "PAUSED", 110f, Purple);
        menu.resumeButton = PushButton("ResumeButton", c, Top, new Vector2(640f, 160f), new Vector2(0f, -230f), Green, "RESUME", 84f);
        (menu.musicDown, menu.musicUp, menu.musicBar, menu.musicValue) = VolumeRow("Music", c, -450f);
        (menu.effectsDown, menu.effectsUp, menu.effectsBar, menu.effectsValue) = VolumeRow("Effects", c, -620f);
        menu.soundButton = PushButton("SoundButton", c, Top, new Vector2(420f, 140f), new Vector2(-225f, -800f), Teal, "SOUND: ON", 50f);
        menu.soundCaption = menu.soundButton.GetComponentInChildren<Text>();
        menu.fullscreenButton = PushButton("FullscreenButton", c, Top, new Vector2(420f, 140f), new Vector2(225f, -800f), Teal, "FULL SCREEN: OFF", 50f);
        menu.fullscreenCaption = menu.fullscreenButton.GetComponentInChildren<Text>();
        menu.controlsButton = PushButton("ControlsButton", c, Top, new Vector2(420f, 140f), new Vector2(-225f, -990f), Purple, "CONTROLS", 64f);
        menu.statsButton = PushButton("StatsButton", c, Top, new Vector2(420f, 140f), new Vector2(225f, -990f), Purple, "STATS", 64f);
        menu.startOverButton = PushButton("StartOverButton", c, Top, new Vector2(640f, 140f), new Vector2(0f, -1180f), Red, "START OVER", 70f);
        Label("Hint", c, Bottom, new Vector2(860f, 110f), new Vector2(0f, 40f), "Esc, P or Start: back to the game  ·  M: sound on/off", 36f, Grey, bold: false);
        // Enter resumes, Tab walks the card's buttons; Escape stays the panel's own (one step back)
        Keys(holder, submit: menu.resumeButton, tab: true);
    }

    // a card and its shadow under one object, so that the panel shows and hides them together
    private static (GameObject Holder, Transform Card) Card(string name, Transform panel, Vector2 size)
    {
        var holder = Fill(name + "Holder", panel);
        var card = CardPanel(name, holder.Transform, size, Vector2.Zero);
        return (holder, card.Transform);
    }

    private static (Button Down, Button Up, Image Bar, Text Value) VolumeRow(string name, Transform card, float y)
    {
        var row = Rect(name + "Row", card, Top, new Vector2(860f, 130f), new Vector2(0f, y));
        var r = row.Transform;
        Label("Name", r, Left, new Vector2(250f, 90f), Vector2.Zero, name.ToUpperInvariant(), 54f, Ink, TextAlignment.Left);
        var down = PushButton(name + "Down", r, Left, new Vector2(110f, 110f), new Vector2(260f, 5f), Orange, "-", 80f);
        var groove = Rect(name + "Bar", r, Left, new Vector2(340f, 70f), new Vector2(390f, 0f));
        Paint(groove, Color.FromHex("#cfd8dc"), 35f);
        var fill = Fill("Fill", groove.Transform, 7f);
        var bar = Paint(fill, Teal, 28f);
        bar.Type = ImageType.Filled;
        bar.FillMethod = FillMethod.Horizontal;
        var value = Label("Value", groove.Transform, Centre, new Vector2(300f, 56f), Vector2.Zero, "100%", 40f, Color.White, outline: true);
        var up = PushButton(name + "Up", r, Right, new Vector2(110f, 110f), new Vector2(0f, 5f), Orange, "+", 70f);
        return (down, up, bar, value);
    }

    private static void MakeControls(Transform panel, PauseMenu menu)
    {
        var (holder, c) = Card("ControlsCard", panel, new Vector2(940f, PauseMenu.CardHeight));
        menu.controlsCard = holder;
        Label("Title", c, Top, new Vector2(800f, 140f), new Vector2(0f, -50f), "CONTROLS", 100f, Purple);
        for (var i = 0; i < Controls.Length; i++)
        {
            var row = Rect("Row" + (i + 1), c, Top, new Vector2(860f, 170f), new Vector2(0f, -220f - i * 185f));
            Paint(row, Color.FromHex("#eef3f8"), 36f);
            Label("What", row.Transform, Left, new Vector2(250f, 90f), new Vector2(24f, 0f), Controls[i].What, 44f, Purple, TextAlignment.Left);
            Label("How", row.Transform, Right, new Vector2(560f, 150f), new Vector2(-24f, 0f), Controls[i].How, 40f, Ink, TextAlignment.Left, bold: false);
        }
        menu.controlsBackButton = PushButton("ControlsBackButton", c, Bottom, new Vector2(560f, 150f), new Vector2(0f, 60f), Green, "BACK", 80f);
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
