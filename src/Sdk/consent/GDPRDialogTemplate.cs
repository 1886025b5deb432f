/*
 * Assembles the consent dialog as an inactive object tree and hands its pieces to a
 * GDPRFlowController on the canvas root. Build lays out a card with four stacked pages and two
 * shared answer buttons, then the privacy button outside the dialog, and finally attaches the link
 * row from BuildLink and selects the intro page. Header and Body give the pages a common frame.
 * Most elements get an upright placement first and a second one for wide windows through
 * WidePlacement, so a change to one layout usually needs a matching change to the other.
 */
using System.Numerics;
using Tugtown.Engine;
using Tugtown.Services;

namespace VeltoSDK;

/// <summary>Builds the consent dialog's template (four pages, two buttons, two toggles, the link list, the disruptive button) and the link button's template.</summary>
public static class GDPRDialogTemplate
{
    public const int SortOrder = 500;

    private static readonly Color Ink = new(0.12f, 0.1f, 0.22f);
    private static readonly Color Soft = new(0.3f, 0.28f, 0.4f);
    private static readonly Color Accent = Color.FromHex("440088");

    public static GameObject Build()
    {
        var go = GameObject.CreateTemplate("GDPRCanvas");
        go.AddComponent<RectTransform>().Stretch();
        go.AddComponent<Canvas>().SortOrder = SortOrder;
        var c = go.AddComponent<GDPRFlowController>();
        var t = go.Transform;

        var dialog = UiParts.Panel(t, "Dialog", new Color(0f, 0f, 0f, 0.62f)).GameObject;
        // the card shrinks to stay whole on a short window or at a large UI scale
        var holder = UiParts.Rect(dialog.Transform, "CardHolder").Stretch();
        var card = UiParts.Box(holder.Transform, "Card", new Color(0.98f, 0.97f, 1f), new Vector2(0.5f, 0.5f), new Vector2(980f, 1640f), Vector2.Zero);
        holder.GameObject.AddComponent<FitInCanvas>().Content = card.GetComponent<RectTransform>();
        card.CornerRadius = 36f;
        // on a wide window the card spreads out and its text grows: the upright card would run off the screen
        WidePlacement.On(card, new Vector2(1640f, 1300f), Vector2.Zero);
        var pages = UiParts.Rect(card.Transform, "Pages").Stretch().Transform;

        var intro = UiParts.Rect(pages, "Intro").Stretch().Transform;
        // Header and Body create empty labels. Those kept in controller fields get their words
        // outside this builder, while the options and warning titles are written here.
        c.introHeader = Header(intro, "Header");
        c.introBody = Body(intro, "Body", 920f, 780f);

        var benefits = UiParts.Rect(pages, "Benefits").Stretch().Transform;
        c.benefitsTitle = Header(benefits, "Title");
        // The text ends with the heading for the partner links, so the Links rectangle has to stay
        // below it in both placements; move the two together.
        var points = UiParts.Label(benefits, "Points",
            "• Fewer crashes and smoother play, tuned on real devices\n• Levels balanced from how players really play\n• Ads that fit you, which keep the game free\n\nOur partners:",
            46f, new Vector2(0.5f, 1f), new Vector2(880f, 460f), new Vector2(0f, -490f), Soft);
        points.Alignment = TextAlignment.TopLeft;
        WidePlacement.On(points, new Vector2(1500f, 380f), new Vector2(0f, -380f), 50f);
        var links = UiParts.Rect(benefits, "Links").Place(new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(900f, 480f), new Vector2(0f, -740f));
        WidePlacement.On(links, new Vector2(900f, 330f), new Vector2(0f, -760f));
        // This rectangle is left empty here: the controller receives it as the place for partner
        // rows, together with the row template assigned near the end.
        c.linkRoot = links.Transform;

        var options = UiParts.Rect(pages, "Options").Stretch().Transform;
        var title = Header(options, "Title");
        title.Value = "Your data, your choice";
        var explain = UiParts.Label(options, "Explain", "Choose what you share. You can change it at any time from the privacy button.", 46f,
            new Vector2(0.5f, 1f), new Vector2(880f, 200f), new Vector2(0f, -400f), Soft);
        explain.Alignment = TextAlignment.TopLeft;
        WidePlacement.On(explain, new Vector2(1500f, 140f), new Vector2(0f, -300f), 52f);
        c.analyticsToggle = UiParts.Toggle(options, "AnalyticsToggle", "Analytics: improve the game with my device data", new Vector2(0.5f, 1f), new Vector2(0f, -640f), false);
        c.adsToggle = UiParts.Toggle(options, "AdsToggle", "Ads: show me ads that fit me", new Vector2(0.5f, 1f), new Vector2(0f, -800f), false);
        // The wide toggles are 110 high and their positions lie 140 apart, which leaves 30 between
        // them; a taller toggle needs a larger step.
        WidePlacement.On(c.analyticsToggle, new Vector2(860f, 110f), new Vector2(0f, -480f));
        WidePlacement.On(c.adsToggle, new Vector2(860f, 110f), new Vector2(0f, -620f));

        var warning = UiParts.Rect(pages, "Warning").Stretch().Transform;
        var wt = Header(warning, "Title");
        wt.Value = "Are you sure?";
        c.warningBody = Body(warning, "Body", 600f, 560f);

        // Both answer buttons belong to the card and not to a page, so they are shared by the four
        // pages. Their captions start empty, and the controller gets the Text references to fill;
        // the true argument makes the search include inactive children.
        c.proceedButton = UiParts.Button(card.Transform, "Proceed", "", new Vector2(0.5f, 0f), new Vector2(860f, 150f), new Vector2(0f, 300f), new Color(0.18f, 0.62f, 0.32f), 52f);
        c.proceedText = c.proceedButton.GetComponentInChildren<Text>(true);
        c.paranoiaButton = UiParts.Button(card.Transform, "Paranoia", "", new Vector2(0.5f, 0f), new Vector2(860f, 120f), new Vector2(0f, 130f), new Color(0.88f, 0.86f, 0.92f), 46f, Ink);
        c.paranoiaText = c.paranoiaButton.GetComponentInChildren<Text>(true);
        // side by side on a wide card: the main answer on the right
        WidePlacement.On(c.proceedButton, new Vector2(740f, 150f), new Vector2(390f, 120f));
        WidePlacement.On(c.paranoiaButton, new Vector2(740f, 150f), new Vector2(-390f, 120f));

        // The controller's root is the dialog and not the whole canvas, so hiding it leaves the
        // privacy button untouched.
        c.root = dialog;
        c.panelRoot = pages;
        // each answer changes the page or closes the dialog: a double tap must not answer twice
        c.proceedButton.OneTap = true;
        c.paranoiaButton.OneTap = true;
        // Enter accepts, Tab walks the page's buttons and toggles; the dialog must be answered, so Escape stays here
        var keys = dialog.AddComponent<KeyScope>();
        keys.Submit = c.proceedButton;
        keys.TabFocus = true;
        keys.KeepsEscape = true;

        // Parented to the canvas beside the dialog, because it must be usable while the dialog is
        // closed. It starts hidden; GDPRMan shows it when a permission is missing and attaches the
        // handler that reopens the dialog.
        c.disruptiveButton = UiParts.Button(t, "PrivacyButton", "Privacy", new Vector2(0f, 1f), new Vector2(220f, 90f), new Vector2(140f, -90f), Accent, 44f);
        c.disruptiveButton.OneTap = true;
        c.disruptiveButton.GameObject.SetActive(false);
        dialog.SetActive(false);

        c.linkTemplate = BuildLink();
        // The page is chosen last, when the references assigned above are all in place.
        c.SetPage(GDPRFlowController.GDPRpage.Intro);
        return go;
    }

    /// <summary>
    /// Builds the row for one partner link, without its address. QuickLinkButton.SetLink later
    /// fills the label, so the row needs a Button on the same object and a Text beneath it.
    /// </summary>
    public static GameObject BuildLink()
    {
        var go = GameObject.CreateTemplate("PartnerLink");
        // SetLink keeps the width of 900 but chooses the height again: a link of 64 characters
        // gets ShortHeight, 65, and one of 65 characters gets LongHeight, 95.
        go.AddComponent<RectTransform>().Place(new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(900f, QuickLinkButton.ShortHeight), Vector2.Zero);
        var img = go.AddComponent<Image>();
        img.Color = new Color(0.9f, 0.88f, 0.98f);
        img.CornerRadius = 12f;
        var b = go.AddComponent<Button>();
        b.TargetGraphic = img;
        var label = UiParts.Rect(go.Transform, "Label").Stretch(6f).GameObject.AddComponent<Text>();
        label.FontSize = 44f;
        label.Color = Accent;
        label.Alignment = TextAlignment.Left;
        var q = go.AddComponent<QuickLinkButton>();
        q.button = b;
        return go;
    }

    private static Text Header(Transform page, string name)
    {
        var header = UiParts.Label(page, name, "", 60f, new Vector2(0.5f, 1f), new Vector2(900f, 220f), new Vector2(0f, -170f), Ink);
        WidePlacement.On(header, new Vector2(1500f, 140f), new Vector2(0f, -110f), 66f);
        return header;
    }

    /// <summary>
    /// Takes a separate height for each layout, as the intro text needs more room than the warning.
    /// </summary>
    private static Text Body(Transform page, string name, float height, float wideHeight)
    {
        // Half the height is subtracted so that the top edge stays at 300 below the page top. A
        // height of 920 gives -760 and a height of 600 gives -600, and both boxes begin at -300.
        var body = UiParts.Label(page, name, "", 46f, new Vector2(0.5f, 1f), new Vector2(900f, height), new Vector2(0f, -300f - height / 2f), Soft);
        body.Alignment = TextAlignment.TopLeft;
        body.Bold = false;
        // The same rule with a top edge at 210: a wide height of 780 gives -600, and 560 gives
        // -490.
        WidePlacement.On(body, new Vector2(1500f, wideHeight), new Vector2(0f, -210f - wideHeight / 2f), 52f);
        return body;
    }
}
