/*
 * Opens real worlds and inspects the canvas they build: references, panel states, label geometry,
 * paint behind the labels, and how the start panel, gym and joystick respond. Most tests go
 * through OpenWorld, which stops at the start screen; those that need play then invoke the start
 * event or tap. Geometry is compared in canvas coordinates with the helpers Container and Inside,
 * and Path names the offending label in a failure. Screen size is shared static state, so the
 * layout test sets it before opening a world and puts it back afterwards.
 */
using System.Numerics;
using Tugtown.Engine;
using Tugtown.Tests.Game.Levelflow;
using VARN;

namespace Tugtown.Tests.Game.Ui;

/// <summary>The level canvas as every world builds it: its wiring and its layout on an upright phone screen.</summary>
public class LevelCanvasTests
{
    private List<LogEntry> _log = new();

    /// <summary>
    /// Starts from a fresh save at level 3 of the given world and keeps the log, which a test can
    /// search later for the line written when the level starts.
    /// </summary>
    private UIManager OpenWorld(int world)
    {
        _log = RealScenes.Fresh(world, 3);
        RealScenes.BootToLevel();
        return UIManager.Instance!;
    }

    [Theory]
    [InlineData(1)]
    [InlineData(5)]
    public void Every_reference_the_screens_use_is_set_and_the_stations_sell_the_three_upgrades_under_their_own_keys(int world)
    {
        var ui = OpenWorld(world);
        // Reflection walks the public fields, so a reference added to UIManager later is covered
        // without touching this test. Value types and strings are skipped because they are not
        // wired objects.
        foreach (var f in typeof(UIManager).GetFields())
        {
            if (!f.FieldType.IsValueType && f.FieldType != typeof(string))
            {
                Assert.True(f.GetValue(ui) is not null, f.Name + " is set");
            }
        }
        // The order counts as well as the content: other tests here pick stations by index.
        Assert.Equal([PlayerUpgrade.ATTRACTION, PlayerUpgrade.MOVEMENT_SPEED, PlayerUpgrade.CAPACITY], ui.gymObjectiveList.Select(s => s.gymMenu));
        var keys = ui.gymObjectiveList.Select(s => s.GAME_OBJECTIVE_UPDATE_VALUE).ToList();
        // Equal counts before and after Distinct mean that no two stations share a key. A single
        // empty key would pass this, hence the next check.
        Assert.Equal(keys.Count, keys.Distinct().Count());
        Assert.All(keys, k => Assert.False(string.IsNullOrEmpty(k)));
        Assert.All(DataManager.Instance!.GetObjectiveList(world), o => Assert.NotNull(o.itemIcon));

        // the panels wait in their opening state: only the start screen and the top bar are up
        Assert.True(ui.startPanelAnimator!.GameObject.ActiveSelf);
        Assert.False(ui.tutObject!.ActiveSelf || ui.gymPanel!.ActiveSelf || ui.playerUpgradePanel!.ActiveSelf
            || ui.newWorldPanel!.ActiveSelf || ui.levelFailed!.ActiveSelf || ui.playerProfile!.ActiveSelf);
        Assert.True(ui.levelCompleteAnimator!.IsInState("hidden"));
        Assert.False(Gameplay.Instance!.inputObject!.ActiveSelf);
        // The object that Gameplay switches on for play must be the very one the canvas built, not
        // just one like it.
        Assert.Same(Gameplay.Instance.inputObject, ui.GetComponent<LevelCanvasParts>()!.inputLayer);
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1080, 1920)]
    public void Every_label_sits_inside_its_box_and_the_screen_and_shrinks_to_fit(int width, int height)
    {
        // The size is set before the world opens, so that the canvas is built for this screen.
        Screen.Width = width;
        Screen.Height = height;
        var ui = OpenWorld(1);
        // Panels that are closed at the start are opened so that their labels are measured as the
        // player would see them. Having them all open together does no harm, since each label is
        // compared only with the screen and its own box.
        foreach (var panel in new[] { ui.tutObject!, ui.gymPanel!, ui.playerUpgradePanel!, ui.newWorldPanel!, ui.levelFailed!, ui.playerProfile! })
        {
            panel.SetActive(true);
        }
        var canvas = ui.GetComponent<Canvas>()!;
        var screen = canvas.CanvasRect;
        // Inactive children are included, so labels that are still hidden inside an open panel are
        // checked too.
        var texts = ui.GetComponentsInChildren<Text>(includeInactive: true);
        Assert.NotEmpty(texts);
        foreach (var text in texts)
        {
            var rect = text.Rect!.GetCanvasRect();
            Assert.True(text.BestFit && text.Wrap, text.Name + " shrinks and wraps");
            Assert.True(Inside(rect, screen), $"{Path(text.Transform)} lies on the screen");
            var box = Container(text.Transform);
            // A label with no painted box between it and the canvas only has to stay on the
            // screen.
            if (box is not null)
            {
                Assert.True(Inside(rect, box.GetCanvasRect()), $"{Path(text.Transform)} lies inside {box.Name}");
            }
        }
        // Later tests place presses by screen size, so the size is put back.
        Screen.Width = 540;
        Screen.Height = 960;
    }

    [Fact]
    public void The_top_bars_labels_sit_on_backing_dark_enough_that_the_town_does_not_show_through_their_letters()
    {
        var ui = OpenWorld(1);
        ui.playerProfile!.SetActive(true);
        var parts = ui.GetComponent<LevelCanvasParts>()!;
        Text[] labels = [ui.currentLevelText!, parts.cashCounter!.coinDisplayText!, parts.curLev!, parts.nextLev!, parts.strengthFigure!, ui.curPlayerLevel!];
        foreach (var label in labels)
        {
            // the share of the town behind that still comes through all the paint under the label
            var through = 1f;
            // Climbs from the label's parent to the canvas. Each image lets through one minus its
            // alpha, and layers multiply: two at 0.5 leave 0.25, which passes, while a single one
            // at 0.6 leaves 0.4, which fails.
            for (var p = label.Transform.Parent; p is not null && p.GameObject.GetComponent<Canvas>() is null; p = p.Parent)
            {
                if (p.GameObject.GetComponent<Image>() is { } image)
                {
                    through *= 1f - image.Color.A;
                }
            }
            Assert.True(through <= 0.3f, $"{Path(label.Transform)} lets {through:0.00} of the town through");
        }
    }

    [Fact]
    public void Play_begun_without_the_tap_still_takes_the_start_panel_and_its_tap_area_away()
    {
        var ui = OpenWorld(1);
        // Invoking the event directly goes round the tap area, so the panel has to leave because
        // play began and not because it was pressed.
        RealScenes.InNextFrame(() => ui.OnGameStartEvent.Invoke());
        Assert.True(ui.startPanelAnimator!.IsInState("exit"));
        Frames.RunSeconds(0.5);
        Assert.False(ui.startPanelAnimator.GameObject.ActiveSelf);
        Assert.True(RealScenes.Logged(_log, "LEvel StartTED 3"), "the scene's own listener still starts the level");
    }

    [Fact]
    public void A_station_the_player_cannot_afford_is_greyed_and_comes_back_when_the_cash_does()
    {
        var ui = OpenWorld(1);
        RealScenes.InNextFrame(() => ui.OnGameStartEvent.Invoke());
        // the shipped world 1: the first two stations cost less than the third
        var prices = DataManager.Instance!.GetObjectiveList(1).Select(o => o.deductCoin).ToList();
        // One short of the third price, so a single coin later decides whether that station can be
        // bought.
        var cash = prices[2] - 1;
        // Guards the premise: if the world's prices change so that the first two stations are no
        // longer affordable, the test stops here with the prices in its message.
        Assert.True(prices[0] <= cash && prices[1] <= cash, $"world 1's prices {string.Join(", ", prices)}");
        // Transaction takes a change and not a total, so the difference from the current balance
        // brings it to exactly this amount.
        Currency.Transaction(CurrencyType.CASH, cash - Currency.Balance(CurrencyType.CASH));
        ui.ActivateGymPanel();
        Frames.Step();

        var faces = ui.gymObjectiveList.Select(s => s.button!.GetComponent<Image>()!).ToList();
        // The first station is affordable and serves as the reference colour for the other two.
        Assert.Equal(faces[0].Color, faces[1].Color);
        Assert.NotEqual(faces[0].Color, faces[2].Color);
        Assert.False(ui.gymObjectiveList[2].button!.Interactable, $"{prices[2]} cannot be paid from {cash}");

        Currency.Transaction(CurrencyType.CASH, 1);
        // The panel is already open, so the list is refreshed after the credit before the colours
        // are compared again.
        ui.ActivateGymObjectList();
        Frames.Step();
        Assert.Equal(faces[0].Color, faces[2].Color);
    }

    [Fact]
    public void During_play_a_press_on_open_ground_takes_the_joystick_and_a_press_on_a_panel_button_takes_the_button()
    {
        // OpenWorld is not used here because the tutorial flag and the scripted input must be in
        // place before the level boots.
        RealScenes.Fresh(1, 3);
        PlayerPrefs.SetInt("tut_show", 1);
        var input = ScriptedInput.Attach();
        RealScenes.BootToLevel();
        var ui = UIManager.Instance!;
        Assert.True(input.TapOn(ui.tapButton!));
        var stick = PlayerController.Instance!.dynamicJoystick!;
        // world 1 shows the warehouse and the gym first
        Assert.True(Frames.RunUntil(() => stick.IsActiveAndEnabled, 3), "the joystick comes on with play");
        Frames.RunSeconds(0.4);
        Assert.False(ui.startPanelAnimator!.GameObject.ActiveSelf, "the start panel and its tap area have left");
        Assert.Same(ui.GetComponent<LevelCanvasParts>()!.joystick, stick);

        // the middle of the lower screen is open ground under the top bar's decoration
        input.Press(new Vector2(Screen.Width * 0.5f, Screen.Height * 0.3f)).NextFrame().MoveTo(new Vector2(Screen.Width * 0.5f, Screen.Height * 0.4f));
        Frames.Run(3);
        Assert.True(stick.IsPressed);
        // The finger moved from 0.3 to 0.4 of the screen height, 96 pixels on a screen 960 high,
        // and that must be enough for more than half deflection.
        Assert.True(stick.Vertical > 0.5f, "dragging up pushes the player forward");
        input.Release();
        Frames.Run(2);
        Assert.False(stick.IsPressed);

        ui.CharacterUpgradePanel();
        Assert.True(input.TapOn(ui.upgradeNextButton!));
        Frames.Run(3);
        Assert.False(stick.IsPressed, "the panel's button keeps its press from the joystick under it");
        Assert.False(ui.playerUpgradePanel!.ActiveSelf);
    }

    [Fact]
    public void A_workout_shows_its_gain_with_the_station_icon_floating_up_and_then_takes_it_away()
    {
        var ui = OpenWorld(1);
        RealScenes.InNextFrame(() => ui.OnGameStartEvent.Invoke());
        Frames.RunSeconds(2.2);
        Currency.Transaction(CurrencyType.CASH, 100);
        ui.ActivateGymPanel();
        Frames.Step();
        var station = ui.gymObjectiveList[1];
        var energy = station.energyPanel!;
        // The resting place is noted before the first workout, as the mark for both the rise and
        // the later return.
        var rest = energy.GetComponent<RectTransform>()!.AnchoredPosition;

        RealScenes.InNextFrame(() => station.button!.Press());
        Assert.True(energy.ActiveSelf);
        Assert.Equal("5", station.energyValue!.Value);
        Assert.Same(station.itemIcon!.Sprite, station.flyImage!.Sprite);
        Frames.RunSeconds(0.6);
        // Caught in mid-flight: at 0.6 s the gain is up and opaque, and 0.8 s later it must be
        // gone.
        Assert.True(energy.GetComponent<RectTransform>()!.AnchoredPosition.Y > rest.Y + 20f, "the gain floats up");
        Assert.True(energy.GetComponent<CanvasGroup>()!.Alpha > 0.9f, $"the panel has faded in ({energy.GetComponent<CanvasGroup>()!.Alpha})");
        Frames.RunSeconds(0.8);
        Assert.False(energy.ActiveSelf, "the gain is gone once it has floated up");

        RealScenes.InNextFrame(() => station.button!.Press());
        Assert.True(energy.ActiveSelf, "the next workout shows its gain again");
        Frames.Step();
        // The first gain had risen more than 20 above its resting place. Staying within 10 this
        // time shows that the second one starts from the station again and not from where the
        // first ended.
        Assert.True(energy.GetComponent<RectTransform>()!.AnchoredPosition.Y < rest.Y + 10f, "from the station");
    }

    // the nearest rectangle above the label that paints something: the box the label is read against
    private static RectTransform? Container(Transform t)
    {
        for (var p = t.Parent; p is not null; p = p.Parent)
        {
            // The canvas is tested before its image, so paint on the canvas itself never counts as
            // a box.
            if (p.GameObject.GetComponent<Canvas>() is not null)
            {
                return null;
            }
            // A fully transparent image paints nothing the player could see as an edge, so the
            // climb goes on past it.
            if (p.GameObject.GetComponent<Image>() is { } image && image.Color.A > 0f && p.GameObject.GetComponent<RectTransform>() is { } rt)
            {
                return rt;
            }
        }
        return null;
    }

    private static bool Inside(UiRect inner, UiRect outer)
    {
        // Half a canvas unit of tolerance, so that rounding in the layout does not fail a label
        // that touches its edge.
        const float slack = 0.5f;
        return inner.Min.X >= outer.Min.X - slack && inner.Min.Y >= outer.Min.Y - slack
            && inner.Max.X <= outer.Max.X + slack && inner.Max.Y <= outer.Max.Y + slack;
    }

    /// <summary>
    /// Joins the names from the root down with slashes, since a label's own name may occur in
    /// several panels.
    /// </summary>
    private static string Path(Transform t) => t.Parent is null ? t.GameObject.Name : Path(t.Parent) + "/" + t.GameObject.Name;
}
