/*
 * Builds a level's whole user interface in code as one tree of objects, with Make as the way in.
 * Each private method adds one branch under the root and stores what play needs later in fields of
 * two components on that root, UIManager and LevelCanvasParts. Nothing here reacts to the game:
 * most panels are left switched off with sample texts, and UIManager later shows them, fills them
 * and binds their main buttons. The order of the calls matters twice over, because it sets what
 * draws on top and because some branches look up what earlier ones made.
 */
using System.Numerics;
using Tugtown.Engine;
using static VARN.UiKit;

namespace VARN;

/// <summary>
/// The UI canvas of every level scene, made once as a template for a phone held upright (1080×1920 canvas
/// units): the joystick area, the top bar (level, cash, strength, profile), the start screen, the tutorial,
/// the gym panel with its three stations, the character-upgrade and new-world panels, and the level-complete
/// and level-failed panels. Later children draw over earlier ones and take presses first.
/// </summary>
public static class LevelCanvas
{
    /// <summary>The stations of the gym panel, in panel order, with the preference key of each.</summary>
    public static readonly (PlayerUpgrade Menu, string Key, string Name)[] Stations =
    [
        (PlayerUpgrade.ATTRACTION, "gym_attraction_value", "Attraction"),
        (PlayerUpgrade.MOVEMENT_SPEED, "gym_speed_value", "Speed"),
        (PlayerUpgrade.CAPACITY, "gym_capacity_value", "Capacity"),
    ];

    /// <summary>
    /// Returns the finished root, still a template. UIManager and LevelCanvasParts are added before
    /// any branch is built, since the branches write straight into their fields.
    /// </summary>
    public static GameObject Make(string templateName)
    {
        var root = GameObject.CreateTemplate(templateName);
        root.AddComponent<Canvas>();
        root.AddComponent<RectTransform>();
        var ui = root.AddComponent<UIManager>();
        var parts = root.AddComponent<LevelCanvasParts>();
        var t = root.Transform;

        // The joystick area has to be the first child: it fills the screen, so built any later it
        // would lie over earlier panels and take their presses. MakeGuidance must also run before
        // MakeStartPanel and MakeNewWorld, which both hand a label to the WorldTitle it adds.
        MakeInput(t, parts);
        MakeTopBar(t, ui, parts);
        MakeGuidance(t, parts);
        MakeStartPanel(t, ui, parts);
        MakeTutorial(t, ui);
        MakeGym(t, ui);
        MakeUpgrade(t, ui);
        MakeNewWorld(t, ui);
        MakeLevelComplete(t, ui);
        MakeLevelFailed(t, ui);
        // The pause panel needs the top bar's transform, found by name among the root's children.
        // So MakeTopBar must have run, and the name here must match the one it uses, or Find has
        // nothing to give.
        PausePanel.Make(t, t.Find("UpperPanel")!);
        MakeSaveNotice(t);
        // UIManager raises this event after the first tap, or after the tutorial's play button
        // when the tutorial is shown, so the start panel is dismissed by the same signal on both
        // paths.
        ui.OnGameStartEvent.AddSceneListener(parts.DismissStartPanel);

        // A small rect that only marks the middle of the screen for the burst. As a late child it
        // draws over the panels, and UIManager.PlayEnergyParticle sets it off.
        var energy = Rect("EnergyParticle", t, Centre, new Vector2(10f, 10f), Vector2.Zero);
        ui.energyParticle = ParticlePresets.UpgradeBurst(energy.Transform);
        return root;
    }

    // over everything, taking no presses: progress that waits for the save is news the player must not miss
    private static void MakeSaveNotice(Transform root)
    {
        // the notice watches from a holder that stays active while the strip itself comes and goes
        var holder = Rect("SaveNotice", root, Top, new Vector2(1000f, 72f), new Vector2(0f, -350f));
        // SaveNotice sits on the holder because its Update has to keep asking the store for a
        // reason; on the strip it would switch itself off and never run again.
        var notice = holder.AddComponent<SaveNotice>();
        var strip = Rect("Strip", holder.Transform, Centre, new Vector2(1000f, 72f), Vector2.Zero);
        Paint(strip, Red.WithAlpha(0.92f), 36f);
        notice.strip = strip;
        // The reason given here is only a sample that shows the length of a real line.
        // SaveNotice.Start hides the strip, and Update writes the true reason whenever a new one
        // appears.
        notice.label = Label("SaveNoticeText", strip.Transform, Centre, new Vector2(960f, 60f), Vector2.Zero,
            SaveNotice.TextFor("the disk is full"), 36f, Color.White, outline: true);
    }

    // the whole screen takes joystick presses; what lies over it and takes presses itself keeps them
    private static void MakeInput(Transform root, LevelCanvasParts parts)
    {
        // Layer, area, ring and knob are nested in that order, so switching the layer off silences
        // the whole joystick, and the knob travels with the ring.
        var layer = Fill("InputLayer", root);
        var area = Fill("Joystick", layer.Transform);
        var stick = area.AddComponent<DynamicJoystick>();
        var ring = Rect("Background", area.Transform, Vector2.Zero, new Vector2(300f, 300f), Vector2.Zero);
        // The anchor is the area's corner but the pivot is the ring's middle, so its anchored
        // position says where the centre of the ring is.
        ring.GetComponent<RectTransform>()!.Pivot = Centre;
        var ringImage = Paint(ring, new Color(1f, 1f, 1f, 0.5f));
        ringImage.Sprite = UiSprites.Ring;
        var knob = Rect("Handle", ring.Transform, Centre, new Vector2(130f, 130f), Vector2.Zero);
        var knobImage = Paint(knob, new Color(1f, 1f, 1f, 0.9f));
        knobImage.Sprite = UiSprites.Disc;
        stick.Background = ring.GetComponent<RectTransform>();
        stick.Handle = knob.GetComponent<RectTransform>();
        // The joystick starts switched off, which leaves the screen to the start panel until
        // something activates the layer through parts.inputLayer.
        layer.SetActive(false);
        parts.inputLayer = layer;
        parts.joystick = stick;
    }

    /// <summary>
    /// Everything here hangs under one full-size panel, so a single animator moves the bar, the
    /// strength row and the profile badge together. The texts are samples:
    /// UIManager.LoadLevelNumber, for one, replaces "Level 1" when the scene starts.
    /// </summary>
    private static void MakeTopBar(Transform root, UIManager ui, LevelCanvasParts parts)
    {
        var upper = Fill("UpperPanel", root);
        upper.AddComponent<CanvasGroup>();
        // a narrow canvas (an upright window at a large UI scale) has no room for a wider bar: it keeps the width
        upper.GetComponent<RectTransform>()!.Pivot = new Vector2(0.5f, 1f);
        // The rows below are 1020 units wide, so the reference width of 1080 leaves 30 at each
        // side; a wider row must stay within that width.
        upper.AddComponent<FitInCanvas>().MinWidth = Canvas.DefaultReference.X;
        var upperAnimator = upper.AddComponent<Animator>();
        // The slide must be longer than the panel's content is deep. The profile badge, the lowest
        // item built here, ends 212 + 88 = 300 units below the top edge, so 500 carries it out of
        // sight.
        upperAnimator.Controller = AnimatorControllers.Panel(PanelSlide.FromTop, startsShown: true, distance: 500f);
        ui.upperPanelAnimator = upperAnimator;
        var u = upper.Transform;

        // slim and see-through: the town under it (the warehouse as you walk up to it) stays in sight
        var bar = Rect("TopBar", u, Top, new Vector2(1020f, 96f), new Vector2(0f, -16f));
        Paint(bar, new Color(0.08f, 0.1f, 0.2f, 0.38f), 48f);
        // the left end of the bar stays free for the privacy button that the consent service keeps on screen
        // the labels sit on pills of their own, dark enough that road markings under the bar never cut
        // through their letters (the bar between them stays see-through)
        var pill = TextPill.WithAlpha(0.55f);
        // The pill covers 236 to 616 of the bar's 1020 units, and the cash pill begins at 1020 -
        // 12 - 320 = 688. That leaves 72 units between them to spend if either has to grow.
        var levelPill = Rect("LevelPill", bar.Transform, Left, new Vector2(380f, 80f), new Vector2(236f, 0f));
        Paint(levelPill, pill, 40f);
        ui.currentLevelText = Label("CurrentLevelText", levelPill.Transform, Centre, new Vector2(360f, 72f), Vector2.Zero, "Level 1", 54f,
            Color.White, TextAlignment.Center, outline: true);

        var cash = Rect("Cash", bar.Transform, Right, new Vector2(320f, 80f), new Vector2(-12f, 0f));
        Paint(cash, pill, 40f);
        Picture("CoinIcon", cash.Transform, UpgradeIcons.Coin, Left, 72f, new Vector2(6f, 0f));
        var cashText = Label("CashText", cash.Transform, Right, new Vector2(220f, 70f), new Vector2(-20f, 0f), "0", 54f,
            Color.White, TextAlignment.Right, outline: true);
        var tracker = cash.AddComponent<CurrencyTracker>();
        tracker.coinDisplayText = cashText;
        tracker.currencyType = CurrencyType.CASH;
        parts.cashCounter = tracker;

        // the strength bar runs from this level to the next, and says how much strength it holds
        var strength = Rect("StrengthRow", u, Top, new Vector2(1020f, 72f), new Vector2(0f, -134f));
        // The two badges and the bar share the row: 224 + 556 + 224 = 1004 of 1020, which leaves 8
        // units on each side of the bar. Widening one means narrowing another.
        var curBadge = Rect("CurLevBadge", strength.Transform, Left, new Vector2(224f, 72f), Vector2.Zero);
        Paint(curBadge, Color.FromHex("#5e35b1").WithAlpha(0.9f), 36f);
        parts.curLev = Label("CurLev", curBadge.Transform, Centre, new Vector2(210f, 62f), Vector2.Zero, "Lvl 1", 44f, Color.White, outline: true);
        var nextBadge = Rect("NextLevBadge", strength.Transform, Right, new Vector2(224f, 72f), Vector2.Zero);
        Paint(nextBadge, Color.FromHex("#8e24aa").WithAlpha(0.9f), 36f);
        parts.nextLev = Label("NextLev", nextBadge.Transform, Centre, new Vector2(210f, 62f), Vector2.Zero, "Lvl 2", 44f, Color.White, outline: true);
        parts.strengthBar = Bar("StrengthBar", strength.Transform, Centre, new Vector2(556f, 68f), Vector2.Zero,
            Color.FromHex("#ffb300"), new Color(0.08f, 0.1f, 0.2f, 0.75f));
        var bt = parts.strengthBar.Transform;
        // Caption and figure fill the bar exactly: 16 + 262 + 262 + 16 = 556. A longer figure has
        // no spare room to grow into.
        Label("StrengthCaption", bt, Left, new Vector2(262f, 58f), new Vector2(16f, 0f), "STRENGTH", 44f, Color.White, TextAlignment.Left, outline: true);
        parts.strengthFigure = Label("StrengthFigure", bt, Right, new Vector2(262f, 58f), new Vector2(-16f, 0f), "0 / 0", 44f, Color.White,
            TextAlignment.Right, outline: true);

        var profile = Rect("PlayerProfile", u, TopLeft, new Vector2(280f, 88f), new Vector2(30f, -212f));
        // the badge is a button (it opens the profile screen), so it takes its presses from the joystick
        Paint(profile, new Color(0.08f, 0.1f, 0.2f, 0.72f), 44f, blocks: true);
        var avatar = Picture("Avatar", profile.Transform, Sprite.Create(TexturePainter.Avatar("player")), Left, 76f, new Vector2(6f, 0f));
        avatar.Sprite!.Name = "player_avatar";
        ui.curPlayerLevel = Label("CurPlayerLevel", profile.Transform, Right, new Vector2(180f, 64f), new Vector2(-10f, 0f), "Lvl 1", 42f,
            Color.White, outline: true);
        SocialProfileScreen.LinkBadge(profile);
        // The badge stays hidden until UIManager.ActivatePlayerProfile switches it on and writes
        // the real level in the same call, so the sample "Lvl 1" is not what the player sees.
        profile.SetActive(false);
        ui.playerProfile = profile;
    }

    // what the camera's shots and the start of a level say: the world's name on a banner, and a caption at the
    // foot of the screen; neither takes presses
    private static void MakeGuidance(Transform root, LevelCanvasParts parts)
    {
        // WorldTitle goes on the canvas root and not on the banner. It drops its LevelStarting
        // listener when disabled, so on a banner that is switched off it would never hear the
        // start that should show it. MakeNewWorld also looks for it on the root.
        var title = root.GameObject.AddComponent<WorldTitle>();
        var banner = Rect("WorldBanner", root, Top, new Vector2(820f, 150f), new Vector2(0f, -560f));
        Paint(banner, new Color(0.08f, 0.1f, 0.2f, 0.82f), 75f);
        // WorldTitle fades the banner and its text together through this group. With a 0.4 second
        // fade in a 2.8 second showing, alpha is 0.5 at 0.2 seconds, 1 in the middle and 0.5 again
        // at 2.6 seconds.
        title.bannerFade = banner.AddComponent<CanvasGroup>();
        title.bannerName = Label("WorldBannerName", banner.Transform, Centre, new Vector2(760f, 120f), Vector2.Zero, "", 84f, Color.White, outline: true);
        title.banner = banner;
        banner.SetActive(false);
        parts.worldTitle = title;

        var caption = Rect("ShotCaption", root, Bottom, new Vector2(920f, 240f), new Vector2(0f, 300f));
        Paint(caption, new Color(0.08f, 0.1f, 0.2f, 0.82f), 60f);
        parts.captionTitle = Label("ShotTitle", caption.Transform, Top, new Vector2(860f, 110f), new Vector2(0f, -18f), "", 88f,
            Color.FromHex("#ffca28"), outline: true);
        // Title and line meet without overlapping: the title ends 18 + 110 = 128 units from the
        // top, and the line begins at 240 - 22 - 90 = 128. Making either taller needs a taller
        // caption.
        parts.captionLine = Label("ShotLine", caption.Transform, Bottom, new Vector2(860f, 90f), new Vector2(0f, 22f), "", 50f, Color.White, bold: false);
        caption.SetActive(false);
        parts.caption = caption;
    }

    /// <summary>
    /// Needs parts.worldTitle from MakeGuidance for the town's name. The panel is left active, as
    /// it is the first thing the player sees, and UIManager.StartFlow sends it away by firing the
    /// animator's exit trigger.
    /// </summary>
    private static void MakeStartPanel(Transform root, UIManager ui, LevelCanvasParts parts)
    {
        var panel = Fill("StartPanel", root);
        panel.AddComponent<CanvasGroup>();
        var shade = Paint(panel, new Color(0.04f, 0.08f, 0.2f, 0.35f));
        // The shade only dims the town; presses are meant for the tap area alone.
        shade.RaycastTarget = false;
        var p = panel.Transform;

        var ribbon = Rect("TitleRibbon", p, Top, new Vector2(900f, 400f), new Vector2(0f, -440f));
        Paint(ribbon, new Color(1f, 1f, 1f, 0.92f), 70f);
        Label("Title", ribbon.Transform, Top, new Vector2(820f, 150f), new Vector2(0f, -26f), "TUGTOWN", 130f, Color.FromHex("#ef6c00"));
        // the town the player is about to walk into, then the level
        var world = Label("WorldName", ribbon.Transform, Top, new Vector2(820f, 100f), new Vector2(0f, -172f), "", 76f, Color.FromHex("#00897b"));
        ui.levelNumberText = Label("LevelNumberText", ribbon.Transform, Bottom, new Vector2(600f, 90f), new Vector2(0f, 30f), "Level 1", 64f, Ink);
        // The label is created empty and WorldTitle.Start writes the name into it. Without a
        // WorldTitle the ribbon simply shows no town.
        if (parts.worldTitle is not null)
        {
            parts.worldTitle.startCardName = world;
        }

        var tapArea = Fill("TapArea", p);
        // The image is invisible but still catches presses, which makes the whole screen the
        // button. A tap anywhere therefore counts, and not just one on the hint.
        var tapImage = Paint(tapArea, Color.Clear, blocks: true);
        var tap = tapArea.AddComponent<Button>();
        tap.TargetGraphic = tapImage;
        // the first tap starts the level; the area takes nothing more while the panel leaves
        tap.OneTap = true;
        ui.tapButton = tap;
        // The submit input is tied to the same button as the tap, so both go through
        // UIManager.StartFlow.
        Keys(panel, submit: tap);

        var hint = Rect("TapHint", p, Bottom, new Vector2(760f, 420f), new Vector2(0f, 90f));
        Picture("TapIcon", hint.Transform, UpgradeIcons.Tap, Top, 240f, Vector2.Zero);
        Label("TapText", hint.Transform, Bottom, new Vector2(760f, 130f), Vector2.Zero, "TAP TO PLAY", 100f, Color.White, outline: true);

        var animator = panel.AddComponent<Animator>();
        animator.Controller = AnimatorControllers.Panel(PanelSlide.FromTop, startsShown: true);
        ui.startPanelAnimator = animator;
        parts.startPanel = panel;
    }

    /// <summary>
    /// Builds the card hidden; UIManager.ActivateTut shows it on the first start only and binds the
    /// play button.
    /// </summary>
    private static void MakeTutorial(Transform root, UIManager ui)
    {
        var tut = Backdrop("TutorialOverlay", root, Shade);
        var card = FittedCard("TutorialCard", tut.Transform, new Vector2(960f, 1360f), new Vector2(0f, -20f));
        WideCard(card, new Vector2(1600f, 1180f), Vector2.Zero);
        var c = card.Transform;
        Label("Title", c, Top, new Vector2(860f, 130f), new Vector2(0f, -50f), "HOW TO PLAY", 96f, Color.FromHex("#ef6c00"));
        (Sprite Art, string Text)[] steps =
        [
            (UpgradeIcons.HowToWalk, ControlsText.HowToWalk()),
            (UpgradeIcons.HowToRope, ControlsText.HowToRope()),
            (UpgradeIcons.HowToDeliver, "Pull them through the gate into the warehouse for cash, then spend it in the gym."),
        ];
        var texts = new Text[steps.Length];
        for (var i = 0; i < steps.Length; i++)
        {
            // Rows are 316 apart and 300 high, so 16 units part them. The third starts at 180 + 2
            // × 316 = 812 and ends at 1112, while the button's top is at 1360 - 50 - 150 = 1160. A
            // fourth step would not fit without a new layout.
            var row = Rect("Step" + (i + 1), c, Top, new Vector2(880f, 300f), new Vector2(0f, -180f - i * 316f));
            Paint(row, Color.FromHex("#eef3f8"), 40f);
            Picture("Art", row.Transform, steps[i].Art, Left, 230f, new Vector2(20f, 0f));
            var text = Label("Text", row.Transform, Right, new Vector2(600f, 284f), new Vector2(-20f, 0f), steps[i].Text, 50f, Ink, TextAlignment.Left, bold: false);
            texts[i] = text;
            // a wide window has room for the lines side by side with their pictures
            WidePlacement.On(row.Transform, new Vector2(1500f, 236f), new Vector2(0f, -170f - i * 252f));
            // The wide text takes 1180 + 30 of the row's 1500 units and so begins at 290, clear of
            // the picture, which ends at 20 + 230 = 250.
            WidePlacement.On(text, new Vector2(1180f, 220f), new Vector2(-30f, 0f));
        }
        var howTo = tut.AddComponent<HowToPlayCard>();
        // The indices follow the order of the steps table: 0 is walking, 1 is the rope. Reordering
        // the steps would hand the card the wrong labels. The delivery text is fixed, so the card
        // does not get it.
        howTo.walkText = texts[0];
        howTo.ropeText = texts[1];
        ui.playButton = PushButton("PlayButton", c, Bottom, new Vector2(560f, 150f), new Vector2(0f, 50f), Green, "PLAY", 86f);
        // A second press would raise OnGameStartEvent again and start the level twice.
        ui.playButton.OneTap = true;
        Keys(tut, submit: ui.playButton);
        tut.SetActive(false);
        ui.tutObject = tut;
    }

    /// <summary>
    /// Builds only the frame and the stations. UIManager.ActivateGymPanel fills in the current
    /// world's objectives and binds the close button each time the gym opens.
    /// </summary>
    private static void MakeGym(Transform root, UIManager ui)
    {
        var gym = Fill("GymPanel", root);
        // the shade leaves the top bar clear, so the strength bar stays readable while buying
        var shade = Fill("Shade", gym.Transform);
        var shadeRect = shade.GetComponent<RectTransform>()!;
        shadeRect.Pivot = new Vector2(0.5f, 0f);
        // The shade is stretched over its parent, so a negative size makes it that much shorter,
        // and the bottom pivot takes all of it off the top. On a canvas 1920 high it covers the
        // lower 1480 units.
        shadeRect.SizeDelta = new Vector2(0f, -440f);
        Paint(shade, Shade, blocks: true);
        var card = FittedCard("GymCard", gym.Transform, new Vector2(1010f, 1300f), new Vector2(0f, -190f));
        // a wide window is short: the card comes up under the strength bar, which stays in sight
        WideCard(card, new Vector2(1010f, 1300f), new Vector2(0f, -140f));
        var c = card.Transform;
        var header = Rect("Header", c, Top, new Vector2(1010f, 170f), Vector2.Zero);
        Paint(header, Color.FromHex("#5e35b1"), 56f);
        Picture("HeaderIcon", header.Transform, UpgradeIcons.CapacityIcon, Left, 120f, new Vector2(40f, 0f));
        Label("Title", header.Transform, Centre, new Vector2(560f, 120f), Vector2.Zero, "GYM", 100f, Color.White, outline: true);

        for (var i = 0; i < Stations.Length; i++)
        {
            // The place in this list decides what a station sells: UIManager gives station i the
            // world's objective i. Changing the order of Stations therefore means changing the
            // order of every world's objectives too.
            ui.gymObjectiveList.Add(MakeStation(c, i));
        }

        // The positive offsets push the button 30 units right of the card and 40 above it. That is
        // why UIManager hides it while the upgrade card is up.
        var close = PushButton("GymCloseButton", c, TopRight, new Vector2(130f, 130f), new Vector2(30f, 40f), Red, "X", 80f);
        close.OneTap = true;
        ui.gymCloseButton = close;
        Keys(gym, cancel: close, tab: true);
        Label("Hint", c, Bottom, new Vector2(940f, 124f), new Vector2(0f, 14f), "Each workout adds strength. Fill the bar to unlock the next world!",
            50f, Color.FromHex("#607d8b"), bold: false);
        gym.SetActive(false);
        ui.gymPanel = gym;
    }

    /// <summary>
    /// Turns one entry of Stations into a row with its GymObjective fully wired; the index must lie
    /// within that table. Rows are 340 apart and 320 high, starting at 200, so a fourth would begin
    /// at 1220 and run past the card's 1300.
    /// </summary>
    private static GymObjective MakeStation(Transform card, int index)
    {
        var (menu, key, name) = Stations[index];
        var row = Rect("Station" + name, card, Top, new Vector2(950f, 320f), new Vector2(0f, -200f - index * 340f));
        Paint(row, Color.FromHex("#eef3f8"), 44f);
        var r = row.Transform;
        var station = row.AddComponent<GymObjective>();
        station.gymMenu = menu;
        station.GAME_OBJECTIVE_UPDATE_VALUE = key;
        station.greeting = name;

        // Capacity is the fallback case, so a new kind of upgrade added to Stations would show the
        // capacity icon, with no error, until it gets a case here.
        var icon = Picture("ItemIcon", r, menu switch
        {
            PlayerUpgrade.ATTRACTION => UpgradeIcons.AttractionIcon,
            PlayerUpgrade.MOVEMENT_SPEED => UpgradeIcons.SpeedIcon,
            _ => UpgradeIcons.CapacityIcon,
        }, Left, 190f, new Vector2(24f, 0f));
        station.itemIcon = icon;
        Label("Name", r, TopLeft, new Vector2(420f, 70f), new Vector2(232f, -26f), name.ToUpperInvariant(), 52f, Ink, TextAlignment.Left);
        station.description = Label("Description", r, TopLeft, new Vector2(420f, 120f), new Vector2(232f, -90f), "", 50f,
            Color.FromHex("#546e7a"), TextAlignment.Left, bold: false);
        station.barUI = Bar("ProgressBar", r, new Vector2(0f, 0f), new Vector2(420f, 48f), new Vector2(232f, 34f),
            Color.FromHex("#66bb6a"), Color.FromHex("#cfd8dc"));

        // The button gets no caption of its own because its face has two versions: the price tag,
        // and "MAX" for a station that is full. The price parts share one parent so that they can
        // be switched as a single object.
        var buy = PushButton("BuyButton", r, Right, new Vector2(250f, 200f), new Vector2(-24f, 6f), Green, "", 0f);
        var price = Fill("PriceTag", buy.Transform);
        var b = price.Transform;
        Label("BuyCaption", b, Top, new Vector2(220f, 70f), new Vector2(0f, -18f), "BUY", 60f, Color.White, outline: true);
        Picture("CoinIcon", b, UpgradeIcons.Coin, new Vector2(0f, 0f), 70f, new Vector2(20f, 30f));
        station.coinText = Label("CoinText", b, new Vector2(1f, 0f), new Vector2(140f, 70f), new Vector2(-20f, 30f), "0", 54f,
            Color.White, TextAlignment.Left, outline: true);
        station.priceTag = price;
        station.fullTag = Label("MaxCaption", buy.Transform, Centre, new Vector2(220f, 110f), Vector2.Zero, "MAX", 88f, Color.White, outline: true).GameObject;
        station.fullTag.SetActive(false);
        station.button = buy;

        var energy = Rect("EnergyPanel", r, TopLeft, new Vector2(230f, 100f), new Vector2(0f, 10f));
        Paint(energy, Color.FromHex("#ffca28"), 50f);
        var e = energy.Transform;
        // Reuses the row's icon so that the gain shows what was bought; the icon must already have
        // its sprite here.
        station.flyImage = Picture("FlyImage", e, icon.Sprite!, Left, 84f, new Vector2(8f, 0f));
        Label("Plus", e, Left, new Vector2(40f, 70f), new Vector2(98f, 0f), "+", 56f, Ink);
        station.energyValue = Label("EnergyValue", e, Left, new Vector2(84f, 70f), new Vector2(138f, 0f), "0", 56f, Ink, TextAlignment.Left);
        var fly = energy.AddComponent<Animator>();
        fly.Controller = FlyUp();
        // The controller plays whenever the panel is enabled, so it must start switched off.
        // Activating it after a purchase is all it takes to run the animation.
        energy.SetActive(false);
        station.energyPanel = energy;
        return station;
    }

    // the gain floats up from the station and fades, then its panel switches itself off until the next purchase
    private static AnimatorController FlyUp()
    {
        var c = new AnimatorController("EnergyFly") { PlayOnEnable = true, DefaultState = AnimatorControllers.ClipState };
        var s = c.AddState(AnimatorControllers.ClipState);
        // No blending in: a repeated purchase starts at the first key at once and does not mix
        // with the pose in which the last run ended.
        s.BlendIn = 0f;
        // Must match the last key of both tracks. A shorter time would switch the panel off before
        // the fade is done, and a longer one would keep it active while invisible.
        s.Duration = 1.2f;
        s.DeactivateAtEnd = true;
        s.Keys("", MotionChannel.Alpha, new Keyframe(0f, 0f), new Keyframe(0.1f, 1f), new Keyframe(0.9f, 1f), new Keyframe(1.2f, 0f));
        s.Keys("", MotionChannel.AnchoredPosition, new Keyframe(0f, Vector3.Zero), new Keyframe(1.2f, new Vector3(0f, 90f, 0f)));
        return c;
    }

    /// <summary>
    /// Builds the card hidden. UIManager.CharacterUpgradePanel shows it when the strength bar is
    /// full and binds the button that starts the change of look.
    /// </summary>
    private static void MakeUpgrade(Transform root, UIManager ui)
    {
        var panel = Backdrop("PlayerUpgradePanel", root, Shade);
        var card = FittedCard("UpgradeCard", panel.Transform, new Vector2(920f, 1180f), Vector2.Zero);
        var c = card.Transform;
        Label("Title", c, Top, new Vector2(820f, 200f), new Vector2(0f, -50f), "YOU GOT STRONGER!", 92f, Color.FromHex("#5e35b1"));
        Picture("Burst", c, UpgradeIcons.Burst, Centre, 460f, new Vector2(0f, 110f));
        // Sample text: UIManager writes the level about to be reached, in capitals, so a counter
        // of 3 shows "LEVEL 4".
        ui.charLevelText = Label("CharLevelText", c, Centre, new Vector2(700f, 130f), new Vector2(0f, -200f), "LEVEL 2", 110f, Color.FromHex("#ef6c00"));
        Label("Subtitle", c, Centre, new Vector2(780f, 90f), new Vector2(0f, -310f), "A new look is waiting for you", 50f, Color.FromHex("#546e7a"), bold: false);
        ui.upgradeNextButton = PushButton("UpgradeNextButton", c, Bottom, new Vector2(600f, 170f), new Vector2(0f, 70f), Green, "UPGRADE", 84f);
        // A second press would start the upgrade routine again while the first is still running.
        ui.upgradeNextButton.OneTap = true;
        Keys(panel, submit: ui.upgradeNextButton);
        panel.SetActive(false);
        ui.playerUpgradePanel = panel;
    }

    private static void MakeNewWorld(Transform root, UIManager ui)
    {
        var panel = Backdrop("NewWorldPanel", root, Shade);
        var card = FittedCard("NewWorldCard", panel.Transform, new Vector2(920f, 1180f), Vector2.Zero);
        var c = card.Transform;
        Label("Title", c, Top, new Vector2(820f, 220f), new Vector2(0f, -50f), "NEW WORLD UNLOCKED!", 92f, Color.FromHex("#00897b"));
        Picture("Globe", c, UpgradeIcons.Globe, Centre, 420f, new Vector2(0f, 110f));
        var next = Label("NextWorldName", c, Centre, new Vector2(780f, 110f), new Vector2(0f, -170f), "", 84f, Color.FromHex("#ef6c00"));
        Label("Subtitle", c, Centre, new Vector2(780f, 130f), new Vector2(0f, -290f), "A bigger town and richer people are waiting", 50f,
            Color.FromHex("#546e7a"), bold: false);
        // This method is not given the parts, so it finds the WorldTitle on the root, where
        // MakeGuidance put it. WorldTitle.Start fills the label long before the panel opens. With
        // five worlds, world 2 names world 3, and world 5 names itself.
        if (root.GameObject.GetComponent<WorldTitle>() is { } title)
        {
            title.nextWorldName = next;
        }
        ui.newWorldButton = PushButton("NewWorldButton", c, Bottom, new Vector2(600f, 170f), new Vector2(0f, 70f), Orange, "LET'S GO", 84f);
        // Each press raises the game level and clears the strength, so a second one would skip a
        // world.
        ui.newWorldButton.OneTap = true;
        Keys(panel, submit: ui.newWorldButton);
        panel.SetActive(false);
        ui.newWorldPanel = panel;
    }

    /// <summary>
    /// Unlike the other cards, this panel stays active and is hidden by alpha 0, because
    /// UIManager.ShowLevelComplete only fires the entry trigger, and an animator on a switched-off
    /// object would not play it.
    /// </summary>
    private static void MakeLevelComplete(Transform root, UIManager ui)
    {
        var panel = Backdrop("LevelCompletePanel", root, Shade);
        var card = FittedCard("CompleteCard", panel.Transform, new Vector2(900f, 900f), Vector2.Zero);
        var c = card.Transform;
        Label("Title", c, Top, new Vector2(800f, 200f), new Vector2(0f, -60f), "LEVEL COMPLETE!", 96f, Green);
        Picture("Star", c, UpgradeIcons.Burst, Centre, 360f, new Vector2(0f, 20f));
        ui.collectButton = PushButton("CollectButton", c, Bottom, new Vector2(560f, 160f), new Vector2(0f, 60f), Green, "COLLECT", 80f);
        Keys(panel, submit: ui.collectButton);
        // Both bursts share this point in the middle of the panel; it is added after the card so
        // that they draw over it.
        var fx = Rect("Effects", panel.Transform, Centre, new Vector2(10f, 10f), Vector2.Zero);
        ui.levelCompleteParticle = ParticlePresets.UpgradeBurst(fx.Transform);
        ui.levelCompleteParticle2 = ParticlePresets.CoinBurst(fx.Transform);
        var animator = panel.AddComponent<Animator>();
        animator.Controller = AnimatorControllers.Panel(PanelSlide.FromBottom, startsShown: false);
        panel.AddComponent<CanvasGroup>().Alpha = 0f;
        ui.levelCompleteAnimator = animator;
    }

    /// <summary>
    /// Has no animator: the panel is switched off here, and UIManager.LevelFailed just switches it
    /// on.
    /// </summary>
    private static void MakeLevelFailed(Transform root, UIManager ui)
    {
        var panel = Backdrop("LevelFailedPanel", root, Shade);
        var card = FittedCard("FailedCard", panel.Transform, new Vector2(900f, 760f), Vector2.Zero);
        var c = card.Transform;
        Label("Title", c, Top, new Vector2(800f, 200f), new Vector2(0f, -60f), "LEVEL FAILED", 96f, Red);
        Label("Subtitle", c, Centre, new Vector2(760f, 120f), new Vector2(0f, 20f), "Have another go!", 56f, Color.FromHex("#546e7a"), bold: false);
        ui.tryAgainButton = PushButton("TryAgainButton", c, Bottom, new Vector2(560f, 160f), new Vector2(0f, 60f), Orange, "TRY AGAIN", 76f);
        Keys(panel, submit: ui.tryAgainButton);
        panel.SetActive(false);
        ui.levelFailed = panel;
    }
}
