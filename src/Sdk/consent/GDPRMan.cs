/*
 * Decides at start-up whether the player must be asked for consent, and stores what is answered.
 * Velto calls InitializeSuperEarly, which either opens the dialog and keeps the ready callback, or
 * reports ready before returning. OnGDPRFlowResult receives the answer both from that first dialog
 * and from one reopened through RequestGDPRFlow, so it handles saving, the late ready report and
 * the privacy button for both. The static members share one PerWorld object, and the stored flags
 * are reached through Flags, which creates them on first use.
 */
using Tugtown.Engine;
using Tugtown.Services;

namespace VeltoSDK;

/// <summary>
/// The consent module: keeps the player's analytics and ads permissions, passes the ads permission to the
/// ad-mediation service, asks the attribution service to forget the device once when analytics is refused,
/// and opens the consent dialog. On the very first start (no confirmed choice yet) it opens the dialog and
/// reports ready only when the player has answered; after that it reports ready at once.
/// </summary>
public class GDPRMan : Component, IVeltoInitiatable
{
    public const string ModuleColor = "440088";

    public const string AnalyticsKey = "VELTO_GDPR_ANALYTICS";
    public const string AdsKey = "VELTO_GDPR_ADS";
    public const string ChoiceConfirmedKey = "VELTO_GDPR_CHOICE_CONFIRMED";
    public const string AdjustForgotKey = "VELTO_GDPR_ATTRIBUTION_FORGOT";

    // what this keeps for one run lives in the current world
    private sealed class PerWorld
    {
        public bool isGDPR_flowActive;
        public bool ConsentApplies;
        public GDPRMan? instance;
        public Action? onGDPR_FlowEnableDisable;
        public HardData<bool>? analyticsState;
        public HardData<bool>? adsState;
        public HardData<bool>? choiceConfirmed;
        public HardData<bool>? adjustForgot;
        public GDPRFlowController? gdprCanvas;
        public Action<IVeltoInitiatable>? ReportModuleIsReady;
    }

    /// <summary>
    /// The static properties below hold nothing themselves but forward here, so their values belong
    /// to whichever world is current.
    /// </summary>
    private static PerWorld S => World.Current.Own<PerWorld>();

    public static bool isGDPR_flowActive
    {
        get => S.isGDPR_flowActive;
        set => S.isGDPR_flowActive = value;
    }

    public static bool ConsentApplies
    {
        get => S.ConsentApplies;
        set => S.ConsentApplies = value;
    }

    private static GDPRMan? instance
    {
        get => S.instance;
        set => S.instance = value;
    }

    public static GDPRMan? Instance
    {
        // A component that no longer exists reads as null, so callers can use a plain null test.
        get => Exists(instance) ? instance : null;
        set => instance = value;
    }

    public static Action? onGDPR_FlowEnableDisable
    {
        get => S.onGDPR_FlowEnableDisable;
        set => S.onGDPR_FlowEnableDisable = value;
    }

    public static HardData<bool>? analyticsState
    {
        get => S.analyticsState;
        set => S.analyticsState = value;
    }

    public static HardData<bool>? adsState
    {
        get => S.adsState;
        set => S.adsState = value;
    }

    public static HardData<bool>? choiceConfirmed
    {
        get => S.choiceConfirmed;
        set => S.choiceConfirmed = value;
    }

    public static HardData<bool>? adjustForgot
    {
        get => S.adjustForgot;
        set => S.adjustForgot = value;
    }

    public static GDPRFlowController? gdprCanvas
    {
        get => S.gdprCanvas;
        set => S.gdprCanvas = value;
    }

    public static Action<IVeltoInitiatable>? ReportModuleIsReady
    {
        get => S.ReportModuleIsReady;
        set => S.ReportModuleIsReady = value;
    }

    public GameObject? gdprDialogTemplate;
    public bool waitForGDPRFlow = true;
    public bool enforceConsentFlow;
    public List<string> partnerLinks = new();
    public bool enableModuleLogs = true;

    public bool IsReady { get; set; }

    private static readonly Action reopenHandler = RequestGDPRFlow;

    public string LogColorCode => ModuleColor;

    /// <summary>
    /// False means either refused or never asked, since the flag defaults to false; choiceConfirmed
    /// tells the two apart.
    /// </summary>
    public static bool HasAnalyticsPermission => Flags().analytics.value;

    public static bool HasAdPermission => Flags().ads.value;

    /// <summary>
    /// Stays true after a confirmed refusal: analytics granted with ads refused still counts as
    /// pending.
    /// </summary>
    public static bool IsPermissionPending => !HasAnalyticsPermission || !HasAdPermission;

    /// <summary>True while the dialog is on screen.</summary>
    public static bool IsDialogOpen => Exists(gdprCanvas) && gdprCanvas.IsOpen;

    public void InitializeSuperEarly(bool hasConsent, Action<IVeltoInitiatable> onModuleReadyToUse)
    {
        Instance = this;
        var (_, ads, confirmed, _) = Flags();
        // A dialog that still exists is reused. A new one is placed under this module's transform
        // and so shares its lifetime.
        if (gdprDialogTemplate is not null && !Exists(gdprCanvas))
        {
            var dialog = Instantiate(gdprDialogTemplate, Transform);
            gdprCanvas = dialog.GetComponent<GDPRFlowController>();
        }
        if (gdprCanvas is not null)
        {
            gdprCanvas.SetName(BuildSettings.Current.DisplayName);
            gdprCanvas.PopulateLinks(partnerLinks);
            gdprCanvas.Disable();
        }
        ConsentApplies = Velto.consentDialogApplicableDetected;
        // Asking needs an unconfirmed choice and at least one of the two switches. With both
        // switches off, an unconfirmed player goes straight to the ready report, and no consent
        // value is sent to the mediation service here.
        var mustAsk = !confirmed.value && (waitForGDPRFlow || enforceConsentFlow);
        // Without a dialog nobody could answer, so start-up continues instead of waiting.
        if (mustAsk && gdprCanvas is not null)
        {
            Log("consent asked for the first time");
            // Kept for OnGDPRFlowResult to call; until then Velto counts this module as pending
            // and does not open the next scene.
            ReportModuleIsReady = onModuleReadyToUse;
            gdprCanvas.StartFlow(OnGDPRFlowResult);
            isGDPR_flowActive = true;
            onGDPR_FlowEnableDisable?.Invoke();
            return;
        }
        if (confirmed.value)
        {
            // the ad-mediation service hears the stored answer again on every start
            AdMediationService.SetHasUserConsent(ads.value);
            ShowDisruptiveButtonIfPending();
        }
        onModuleReadyToUse(this);
    }

    public void ForceDisableLogs() => enableModuleLogs = false;

    public static void RequestGDPRFlow()
    {
        if (!Exists(gdprCanvas))
        {
            // Written with its full name because Log alone means this class's own instance method.
            Tugtown.Engine.Log.Error("The consent dialog does not exist yet");
            return;
        }
        // The result is dropped: the call makes sure the four flag objects exist before the dialog
        // reopens.
        Flags();
        gdprCanvas.ReturnToFlow(OnGDPRFlowResult);
        isGDPR_flowActive = true;
        onGDPR_FlowEnableDisable?.Invoke();
    }

    private static void OnGDPRFlowResult(bool analytics, bool ads)
    {
        var (analyticsFlag, adsFlag, confirmed, forgot) = Flags();
        // the answer is stored whole: never confirmed without its two choices
        using (PlayerPrefs.Transaction())
        {
            confirmed.value = true;
            analyticsFlag.value = analytics;
            adsFlag.value = ads;
            AdMediationService.SetHasUserConsent(ads);
            // The forgot flag is stored, so the request goes out once across runs. A player who
            // refuses, later agrees and then refuses again does not trigger a second one.
            if (!analytics && !forgot.value)
            {
                AttributionService.GdprForgetMe();
                forgot.value = true;
            }
        }
        if (ReportModuleIsReady is not null)
        {
            // Cleared before the call, so the report is made once. An answer from a reopened
            // dialog finds null here; a second report would make Velto log an error, as the module
            // has left its list.
            var report = ReportModuleIsReady;
            ReportModuleIsReady = null;
            report(Instance!);
        }
        if (Instance is not null)
        {
            Instance.IsReady = true;
        }
        ShowDisruptiveButtonIfPending();
        // Lowered before the event, whose listeners get no argument and have to read the flag to
        // learn the new state.
        isGDPR_flowActive = false;
        onGDPR_FlowEnableDisable?.Invoke();
    }

    private static void ShowDisruptiveButtonIfPending()
    {
        var button = Exists(gdprCanvas) ? gdprCanvas.disruptiveButton : null;
        if (button is null)
        {
            return;
        }
        var (analytics, ads, _, _) = Flags();
        // Also hides the button: with both permissions granted the condition is false.
        button.GameObject.SetActive(!analytics.value || !ads.value);
        // This method runs after each answer, so old listeners are removed first; otherwise one
        // tap would call RequestGDPRFlow several times.
        button.OnClick.RemoveAllListeners();
        button.OnClick.AddListener(reopenHandler);
    }

    /// <summary>
    /// Creates each flag on first use in the current world and returns the same objects afterwards,
    /// so callers need no null checks or set-up order.
    /// </summary>
    private static (HardData<bool> analytics, HardData<bool> ads, HardData<bool> confirmed, HardData<bool> forgot) Flags()
    {
        analyticsState ??= new HardData<bool>(AnalyticsKey, false);
        adsState ??= new HardData<bool>(AdsKey, false);
        choiceConfirmed ??= new HardData<bool>(ChoiceConfirmedKey, false);
        adjustForgot ??= new HardData<bool>(AdjustForgotKey, false);
        return (analyticsState, adsState, choiceConfirmed, adjustForgot);
    }

    private void Log(string line)
    {
        if (enableModuleLogs)
        {
            StringDebug.Log(line, ModuleColor);
        }
    }
}
