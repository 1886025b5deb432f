/*
 * Takes the consent module and its dialog through first and later starts, refusals, page changes,
 * partner links, taps and keys. Start builds the module on a fresh game object and counts its
 * ready reports in _readyReports. The cases then press buttons or call the dialog directly, and
 * read the outcome from GDPRMan's static members, PlayerPrefs and the service journal. Stored
 * answers have to be in PlayerPrefs before Start, since the module acts on them as it starts.
 * SdkWorld.StartOver plays a restart in which stored answers survive.
 */
using Tugtown.Engine;
using Tugtown.Services;
using VeltoSDK;
using Page = VeltoSDK.GDPRFlowController.GDPRpage;

namespace Tugtown.Tests.Sdk.Consent;

public class GDPRTests
{
    private readonly List<LogEntry> _log;
    private int _readyReports;

    public GDPRTests()
    {
        _log = SdkWorld.Begin();
    }

    /// <summary>Starts the consent module as the core would, then lets a frame pass so the dialog's buttons are wired.</summary>
    private GDPRMan Start()
    {
        // One frame runs before this method returns, so a ready report made during the start or in
        // that frame is already counted when the caller looks.
        var go = new GameObject("GDPR");
        var man = go.AddComponent<GDPRMan>();
        man.gdprDialogTemplate = GDPRDialogTemplate.Build();
        man.partnerLinks = ["https://a.example.org/privacy"];
        man.InitializeSuperEarly(true, m =>
        {
            Assert.Same(man, m);
            _readyReports++;
        });
        Frames.Step();
        return man;
    }

    /// <summary>
    /// Looks up the static member on each use, so after a restart it yields the new dialog and not
    /// the one from before.
    /// </summary>
    private static GDPRFlowController Dialog => GDPRMan.gdprCanvas!;

    /// <summary>
    /// Goes through the button and so depends on the wiring done in the frame that Start steps.
    /// Cases that call Dialog.Proceed or Dialog.BeParanoid reach the controller without it.
    /// </summary>
    private static void Proceed() => Dialog.proceedButton!.Press();

    /// <summary>
    /// What this press means depends on the page: from the introduction to the benefits, from there
    /// to the options, from the options back to the benefits, and on the warning it confirms the
    /// refusal.
    /// </summary>
    private static void Paranoid() => Dialog.paranoiaButton!.Press();

    private static bool DisruptiveShown => Dialog.disruptiveButton!.GameObject.ActiveSelf;

    /// <summary>
    /// Lists the answers told to the ad service in call order, so a comparison with [true] also
    /// proves that it was told exactly once.
    /// </summary>
    private static List<bool> ConsentsTold() =>
        EventJournal.Of(AdMediationService.Name, "SetHasUserConsent").Select(e => (bool)e.Data["consent"]!).ToList();

    [Fact]
    public void First_start_opens_the_introduction_and_holds_the_ready_report_until_one_tap_accepts_all()
    {
        Start();
        Assert.True(GDPRMan.IsDialogOpen);
        Assert.True(GDPRMan.isGDPR_flowActive);
        Assert.Equal(Page.Intro, Dialog.currentPage);
        Assert.Equal(0, _readyReports);

        Proceed();

        Assert.False(GDPRMan.IsDialogOpen);
        Assert.Equal(1, _readyReports);
        Assert.True(GDPRMan.Instance!.IsReady);
        // No toggle was touched, so the one tap on the introduction grants both permissions by
        // itself.
        Assert.True(GDPRMan.HasAnalyticsPermission && GDPRMan.HasAdPermission);
        Assert.True(GDPRMan.choiceConfirmed!.value);
        Assert.Equal(1, PlayerPrefs.GetInt(GDPRMan.ChoiceConfirmedKey));
        Assert.Equal([true], ConsentsTold());
        Assert.Equal(0, AttributionService.ForgetRequests);
        Assert.False(DisruptiveShown);
        Assert.False(GDPRMan.isGDPR_flowActive);
        Assert.Contains("<color=#440088>first time choice</color>", _log.Lines(Tugtown.Engine.LogLevel.Info));
    }

    [Fact]
    public void A_later_start_reports_ready_at_once_shows_nothing_and_tells_the_stored_answer_again()
    {
        // The ads answer is left out on purpose of the stored values. A missing one counts as a
        // refusal, so the ad service is told false and the disruptive button shows.
        PlayerPrefs.SetInt(GDPRMan.ChoiceConfirmedKey, 1);
        PlayerPrefs.SetInt(GDPRMan.AnalyticsKey, 1);
        Start();
        Assert.Equal(1, _readyReports);
        Assert.False(GDPRMan.IsDialogOpen);
        Assert.Equal([false], ConsentsTold());
        Assert.True(DisruptiveShown);
        Dialog.disruptiveButton!.Press();
        Assert.True(GDPRMan.IsDialogOpen);
        Assert.Equal(Page.Options, Dialog.currentPage);
    }

    [Fact]
    public void Refusing_ads_passes_the_warning_and_I_understand_keeps_the_refusal_with_the_disruptive_button()
    {
        Start();
        // Two presses are needed to get from the introduction over the benefits to the options.
        Paranoid();
        Paranoid();
        Assert.Equal(Page.Options, Dialog.currentPage);
        Dialog.analyticsToggle!.IsOn = true;
        Dialog.adsToggle!.IsOn = false;
        Proceed();
        Assert.Equal(Page.Warning, Dialog.currentPage);
        Assert.Equal("I understand", Dialog.paranoiaText!.Value);
        Paranoid();

        Assert.True(GDPRMan.HasAnalyticsPermission);
        Assert.False(GDPRMan.HasAdPermission);
        // The flow is finished and yet a permission counts as pending, because ads were refused.
        // One missing permission is enough.
        Assert.True(GDPRMan.IsPermissionPending);
        Assert.Equal([false], ConsentsTold());
        Assert.True(DisruptiveShown);
        Assert.Equal(0, AttributionService.ForgetRequests);

        // Reopening skips the introduction and lands on the options, with the toggles set from the
        // stored answer: analytics on, ads off.
        Dialog.disruptiveButton!.Press();
        Assert.Equal(Page.Options, Dialog.currentPage);
        Assert.True(Dialog.analyticsToggle.IsOn);
        Assert.False(Dialog.adsToggle.IsOn);
    }

    [Fact]
    public void Refusing_analytics_asks_to_forget_the_device_once_per_installation()
    {
        Start();
        Dialog.BeParanoid();
        Dialog.BeParanoid();
        Dialog.analyticsToggle!.IsOn = false;
        Dialog.adsToggle!.IsOn = true;
        Proceed();
        Paranoid();
        Assert.Equal(1, AttributionService.ForgetRequests);

        // The same refusal is given again. The toggles still hold the stored answer, so Proceed
        // leads to the warning and Paranoid confirms it, but no second forget request goes out.
        GDPRMan.RequestGDPRFlow();
        Proceed();
        Paranoid();
        Assert.Equal(1, AttributionService.ForgetRequests);

        // a restart keeps the guard
        SdkWorld.StartOver();
        Start();
        GDPRMan.RequestGDPRFlow();
        Proceed();
        Paranoid();
        // The service's own count starts from zero after StartOver, so 0 here means that this run
        // sent nothing. The first request was remembered across the restart.
        Assert.Equal(0, AttributionService.ForgetRequests);
        Assert.False(GDPRMan.HasAnalyticsPermission);
    }

    [Fact]
    public void Back_and_next_keep_the_toggles_and_reopening_discards_unsaved_changes()
    {
        Start();
        Proceed();
        // The first tap stored a yes to both, so both toggles are on when the options open. That
        // is the state the last assertion expects back.
        GDPRMan.RequestGDPRFlow();
        Dialog.adsToggle!.IsOn = false;
        Paranoid();
        Assert.Equal(Page.Benefits, Dialog.currentPage);
        Paranoid();
        Assert.Equal(Page.Options, Dialog.currentPage);
        Assert.False(Dialog.adsToggle.IsOn);

        // Asking for the flow while the dialog is still open loads the toggles from the stored
        // answer again, so the change that was never accepted is lost.
        GDPRMan.RequestGDPRFlow();
        Assert.True(Dialog.adsToggle.IsOn);
    }

    [Fact]
    public void A_second_answer_without_a_new_opening_reaches_nobody()
    {
        Start();
        Proceed();
        var before = EventJournal.Entries.Count;
        // Calls the completion directly, as a late second answer would. The flow is already
        // closed, so neither the journal nor the analytics permission nor the ready count may
        // change.
        Dialog.Action_Complete(false, false);
        Assert.Equal(before, EventJournal.Entries.Count);
        Assert.True(GDPRMan.HasAnalyticsPermission);
        Assert.Equal(1, _readyReports);
    }

    [Theory]
    [InlineData(Page.Intro, "Awesome! I support that :)", "Manage Data Settings")]
    [InlineData(Page.Benefits, "Awesome! I support that :)", "Next")]
    [InlineData(Page.Options, "Accept", "Back")]
    [InlineData(Page.Warning, "Let me fix my settings", "I understand")]
    public void Each_page_shows_its_labels_and_only_its_own_panel(Page page, string proceed, string paranoia)
    {
        Start();
        Dialog.SetPage(page);
        Assert.Equal(proceed, Dialog.proceedText!.Value);
        Assert.Equal(paranoia, Dialog.paranoiaText!.Value);
        // Panel i must belong to the page with the number i, so the order of the children under
        // panelRoot has to follow the page enum. A fifth child would also fail the comparison.
        var active = Dialog.panelRoot!.Children.Select(c => c.GameObject.ActiveSelf).ToList();
        Assert.Equal(Enumerable.Range(0, 4).Select(i => i == (int)page).ToList(), active);
    }

    [Fact]
    public void A_page_outside_the_four_is_an_unknown_case_for_both_buttons_and_keeps_the_labels()
    {
        Start();
        // No page has the number 7. SetPage accepts it without touching the labels, which keep the
        // introduction's text, and each of the two button actions then logs one error.
        Dialog.SetPage((Page)7);
        Assert.Equal("Awesome! I support that :)", Dialog.proceedText!.Value);
        Dialog.Proceed();
        Dialog.BeParanoid();
        Assert.Equal(["Unknown case!", "Unknown case!"], _log.Lines(Tugtown.Engine.LogLevel.Error));
    }

    [Fact]
    public void The_name_fills_the_four_texts()
    {
        Start();
        Dialog.SetName("Tug");
        Assert.Equal("Make Tug better and stay free!", Dialog.introHeader!.Value);
        // Only the beginning and the end of the long text are compared, so its middle may be
        // reworded without breaking this case.
        Assert.StartsWith("Hey! We hope you're excited to try Tug. Before you get started though,", Dialog.introBody!.Value, StringComparison.Ordinal);
        Assert.EndsWith("you can always adjust your settings at a later time as well.", Dialog.introBody.Value, StringComparison.Ordinal);
        Assert.Equal("How your data makes Tug better!", Dialog.benefitsTitle!.Value);
        Assert.Equal("If you don't give us consent to use your data, you will be making our ability to support Tug harder, which may result in negatively affecting the user experience.", Dialog.warningBody!.Value);
    }

    /// <summary>
    /// The two rows sit on either side of the limit: 64 characters still get the low height of 65,
    /// the 65th raises it to 95.
    /// </summary>
    [Theory]
    [InlineData(64, 65f)]
    [InlineData(65, 95f)]
    public void A_link_of_up_to_64_characters_is_65_high_and_a_longer_one_95(int length, float height)
    {
        Start();
        var prefix = "https://www.partner.org/";
        // Fills the link up to the exact length. The prefix has 24 characters, so 64 takes 40
        // letters and 65 takes 41.
        var link = prefix + new string('p', length - prefix.Length);
        var q = EngineObject.Instantiate(GDPRDialogTemplate.BuildLink()).GetComponent<QuickLinkButton>()!;
        q.SetLink(link);
        var rect = q.GetComponent<RectTransform>()!;
        Assert.Equal(height, rect.SizeDelta.Y);
        Assert.Equal(900f, rect.SizeDelta.X);
        Assert.Equal("partner", q.GameObject.Name);
        Assert.Equal(link, q.GetComponentInChildren<Text>()!.Value);
    }

    /// <summary>
    /// Naming and opening are decided separately. The last two rows hold a dot and so get a name
    /// from the text after it, yet their schemes are not web ones and pressing opens nothing.
    /// </summary>
    [Theory]
    [InlineData("https://one.example.org/p", "example", true)]
    [InlineData("localhost-link", "PartnerLink(Clone)", false)]
    [InlineData("file:///etc/passwd.txt", "txt", false)]
    [InlineData("javascript:alert(1).x", "x", false)]
    public void A_link_opens_only_as_a_web_link_and_a_link_without_a_dot_keeps_the_template_name(string link, string name, bool opens)
    {
        Start();
        var q = EngineObject.Instantiate(GDPRDialogTemplate.BuildLink()).GetComponent<QuickLinkButton>()!;
        q.SetLink(link);
        // The button answers presses only after a frame has passed, so without this step the row
        // that expects an opened link would fail.
        Frames.Step();
        Assert.Equal(name, q.GameObject.Name);
        q.button!.Press();
        Assert.Equal(opens ? 1 : 0, Application.OpenedUrls.Count);
    }

    [Fact]
    public void A_link_button_without_a_link_logs_and_does_nothing()
    {
        var q = EngineObject.Instantiate(GDPRDialogTemplate.BuildLink()).GetComponent<QuickLinkButton>()!;
        // Two frames run but one error is expected, so the missing link is reported once and not
        // frame after frame.
        Frames.Run(2);
        Assert.Equal(["Please set link properly!"], _log.Lines(Tugtown.Engine.LogLevel.Error));
        q.button!.Press();
        Assert.Empty(Application.OpenedUrls);
    }

    [Fact]
    public void The_partner_links_of_the_settings_become_buttons_under_the_link_root()
    {
        Start();
        var links = Dialog.linkRoot!.GetComponentsInChildren<QuickLinkButton>(true);
        // One address goes into partnerLinks in Start, so exactly one button has to exist. The
        // game name below comes from the build settings, as nobody called SetName.
        Assert.Equal(["https://a.example.org/privacy"], links.Select(l => l.link));
        Assert.Equal(BuildSettings.Current.DisplayName, Dialog.currentGameName);
    }

    [Theory]
    // the button double-tapped on the first page → the page the dialog is on afterwards (null: it closed)
    [InlineData("proceed", null)]
    [InlineData("paranoia", Page.Benefits)]
    public void A_double_tap_on_a_consent_button_answers_its_page_once(string which, Page? after)
    {
        Start();
        var button = which == "proceed" ? Dialog.proceedButton! : Dialog.paranoiaButton!;
        var input = ScriptedInput.Attach();
        // The position is taken once, before the first tap. The second tap thus lands on the same
        // spot, where the following page has its own button.
        var at = ScriptedInput.PixelOf(button)!.Value;
        input.Tap(at).Tap(at);
        Frames.Run(6);

        // A null page means that the dialog closed, which releases the ready report. Otherwise the
        // report is still held back at 0.
        Assert.Equal(after is null ? 1 : 0, _readyReports);
        Assert.Equal(after is not null, GDPRMan.IsDialogOpen);
        if (after is { } page)
        {
            // The first tap went from the introduction to the benefits. Had the second one counted
            // as well, the dialog would already be on the options.
            Assert.Equal(page, Dialog.currentPage);
            // a moment later the new page's buttons take taps again
            Frames.RunSeconds(Selectable.ArmSeconds);
            input.Tap(at);
            Frames.Run(3);
            Assert.Equal(Page.Options, Dialog.currentPage);
        }
        else
        {
            Assert.Equal([true], ConsentsTold());
        }
    }

    [Fact]
    public void The_keys_answer_the_dialog_Tab_walks_its_controls_and_Escape_does_not_close_it()
    {
        Start();
        var input = ScriptedInput.Attach();
        var nav = InputSystem.Current.Navigation;
        var unhandled = 0;
        // This event fires for a cancel that nobody took. Its count staying at 0 shows that the
        // dialog swallows Escape instead of passing it on.
        nav.CancelUnhandled += () => unhandled++;
        Dialog.SetPage(Page.Options);
        input.KeyDown(Key.Escape).KeyUp(Key.Escape);
        Frames.Run(2);
        Assert.True(GDPRMan.IsDialogOpen);
        Assert.Equal(0, unhandled);

        // Tab reaches the toggles in the page's order, Enter flips the focused one
        input.KeyDown(Key.Tab).KeyUp(Key.Tab);
        Frames.Run(2);
        Assert.Same(Dialog.analyticsToggle, nav.Focused);
        input.KeyDown(Key.Enter).KeyUp(Key.Enter).KeyDown(Key.Tab).KeyUp(Key.Tab);
        Frames.Run(4);
        input.KeyDown(Key.Enter).KeyUp(Key.Enter);
        Frames.Run(2);
        // One Enter for each toggle leaves both on, so both were off when the options page opened
        // on a first start.
        Assert.True(Dialog.analyticsToggle!.IsOn && Dialog.adsToggle!.IsOn);

        // with the focus taken away by a click, Enter is the main button: Accept
        nav.Focus(null);
        input.KeyDown(Key.Enter).KeyUp(Key.Enter);
        Frames.Run(2);
        // Both permissions are on by now, so Accept closes the dialog without passing the warning
        // page.
        Assert.False(GDPRMan.IsDialogOpen);
        Assert.Equal(1, _readyReports);
    }
}
