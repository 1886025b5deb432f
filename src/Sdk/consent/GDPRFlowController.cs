/*
 * Runs the consent dialog as a small state machine over currentPage. StartFlow or ReturnToFlow
 * opens it with a callback, the two buttons call Proceed and BeParanoid, and each of these either
 * moves to another page or ends in Action_Complete. That hides the dialog and hands the analytics
 * and ads answers to the callback once. The controller reads the stored permissions from GDPRMan
 * to preset the toggles but saves nothing itself.
 */
using System.Numerics;
using Tugtown.Engine;

namespace VeltoSDK;

/// <summary>The four-page consent dialog: introduction, benefits, options with one toggle per permission, warning.</summary>
public class GDPRFlowController : Component
{
    /// <summary>
    /// The numbers double as child indexes under panelRoot, so they must match the order in which
    /// the template creates the pages.
    /// </summary>
    public enum GDPRpage
    {
        Intro = 0,
        Benefits = 1,
        Options = 2,
        Warning = 3,
    }

    public Button? disruptiveButton;
    public GameObject? root;
    public Transform? panelRoot;
    public Button? proceedButton;
    public Button? paranoiaButton;
    public Toggle? analyticsToggle;
    public Toggle? adsToggle;
    public Text? proceedText;
    public Text? paranoiaText;
    public Transform? linkRoot;
    public GameObject? linkTemplate;
    /// <summary>
    /// Holds the callback of the open flow; Open sets it and Action_Complete clears it.
    /// </summary>
    public Action<bool, bool>? onComplete_analytics_ads;
    public GDPRpage currentPage;
    public Text? introHeader;
    public Text? introBody;
    public Text? benefitsTitle;
    public Text? warningBody;
    public string currentGameName = "";

    public const float LinkGap = 12f;

    /// <summary>True while the dialog is on screen.</summary>
    public bool IsOpen => root is not null && root.ActiveInHierarchy;

    protected override void Start()
    {
        proceedButton?.OnClick.AddListener(Proceed);
        paranoiaButton?.OnClick.AddListener(BeParanoid);
    }

    public void StartFlow(Action<bool, bool>? onComplete_analytics_ads)
    {
        Open(onComplete_analytics_ads);
        StringDebug.Log("first time choice", GDPRMan.ModuleColor);
        SetPage(GDPRpage.Intro);
    }

    /// <summary>
    /// Goes straight to the options, for a player who reopens the dialog to change an earlier
    /// answer.
    /// </summary>
    public void ReturnToFlow(Action<bool, bool>? onComplete_analytics_ads)
    {
        Open(onComplete_analytics_ads);
        SetPage(GDPRpage.Options);
    }

    private void Open(Action<bool, bool>? onComplete)
    {
        if (analyticsToggle is not null)
        {
            // Unsaved toggle changes from an earlier showing are overwritten here. With nothing
            // stored both permissions read false, so a first-time player finds both toggles off.
            analyticsToggle.IsOn = GDPRMan.HasAnalyticsPermission;
        }
        if (adsToggle is not null)
        {
            adsToggle.IsOn = GDPRMan.HasAdPermission;
        }
        this.onComplete_analytics_ads = onComplete;
        disruptiveButton?.GameObject.SetActive(false);
        root?.SetActive(true);
    }

    public void Disable()
    {
        root?.SetActive(false);
        disruptiveButton?.GameObject.SetActive(false);
    }

    public void SetPage(GDPRpage page)
    {
        currentPage = page;
        // the buttons answer the new page: each takes its one press again
        proceedButton?.Rearm();
        paranoiaButton?.Rearm();
        (string proceed, string paranoia)? labels = page switch
        {
            GDPRpage.Intro => ("Awesome! I support that :)", "Manage Data Settings"),
            GDPRpage.Benefits => ("Awesome! I support that :)", "Next"),
            GDPRpage.Options => ("Accept", "Back"),
            GDPRpage.Warning => ("Let me fix my settings", "I understand"),
            _ => null,
        };
        if (labels is { } l)
        {
            if (proceedText is not null)
            {
                proceedText.Value = l.proceed;
            }
            if (paranoiaText is not null)
            {
                paranoiaText.Value = l.paranoia;
            }
        }
        if (panelRoot is null)
        {
            return;
        }
        var i = 0;
        foreach (var child in panelRoot.Children)
        {
            // Exactly one index can match: for Options, child 2 is switched on and 0, 1 and 3 off.
            child.GameObject.SetActive(i == (int)page);
            i++;
        }
    }

    public void Proceed()
    {
        switch (currentPage)
        {
            case GDPRpage.Intro:
            case GDPRpage.Benefits:
                // Accepting on either of the first two pages grants both permissions, whatever the
                // toggles hold.
                Action_Complete(true, true);
                break;
            case GDPRpage.Options:
                // Only two switched-on toggles finish from here; a missing toggle counts as off.
                // With analytics on and ads off the player first passes the warning page.
                if (analyticsToggle?.IsOn == true && adsToggle?.IsOn == true)
                {
                    Action_Complete(true, true);
                }
                else
                {
                    SetPage(GDPRpage.Warning);
                }
                break;
            case GDPRpage.Warning:
                // The main button on the warning leads back to the toggles, which keep their state
                // because SetPage does not touch them.
                SetPage(GDPRpage.Options);
                break;
            default:
                Log.Error("Unknown case!");
                break;
        }
    }

    public void BeParanoid()
    {
        switch (currentPage)
        {
            case GDPRpage.Intro:
                SetPage(GDPRpage.Benefits);
                break;
            case GDPRpage.Benefits:
                SetPage(GDPRpage.Options);
                break;
            case GDPRpage.Options:
                SetPage(GDPRpage.Benefits);
                break;
            case GDPRpage.Warning:
                // The only exit that can refuse a permission. Analytics on and ads off gives the
                // callback true, false.
                Action_Complete(analyticsToggle?.IsOn == true, adsToggle?.IsOn == true);
                break;
            default:
                Log.Error("Unknown case!");
                break;
        }
    }

    public void Action_Complete(bool analytics, bool ads)
    {
        root?.SetActive(false);
        var callback = onComplete_analytics_ads;
        // Cleared before the call, so a second completion finds nothing to invoke, and a callback
        // that reopens the dialog does not have its new callback wiped afterwards.
        onComplete_analytics_ads = null;
        callback?.Invoke(analytics, ads);
    }

    /// <summary>
    /// Puts the game name into the four texts that mention it; a text that is not assigned is
    /// skipped.
    /// </summary>
    public void SetName(string newGDPRname)
    {
        currentGameName = newGDPRname;
        if (introHeader is not null)
        {
            introHeader.Value = string.Format("Make {0} better and stay free!", newGDPRname);
        }
        if (introBody is not null)
        {
            introBody.Value = string.Format("Hey! We hope you're excited to try {0}. {1} {2} {3} {4}", newGDPRname,
                "Before you get started though, our team wanted to let you know, upon getting your consent we're going to continue improving our game with your device data.",
                "Specifically, we will be using your device data to optimize your gameplay mechanics, application stability, and show relevant ads which will give you more in-game currency.",
                "As always, we thank you for playing our game and helping us in anyway possible.",
                "If you're ever interested in sharing your data, you can always adjust your settings at a later time as well.");
        }
        if (benefitsTitle is not null)
        {
            benefitsTitle.Value = string.Format("How your data makes {0} better!", newGDPRname);
        }
        if (warningBody is not null)
        {
            warningBody.Value = string.Format("If you don't give us consent to use your data, you will be making our ability to support {0} harder, {1}", newGDPRname,
                "which may result in negatively affecting the user experience.");
        }
    }

    /// <summary>
    /// Meant for one call per dialog: links already there are not removed, and stacking starts
    /// again at the top.
    /// </summary>
    public void PopulateLinks(IEnumerable<string> links)
    {
        if (linkTemplate is null || linkRoot is null)
        {
            return;
        }
        var y = 0f;
        foreach (var link in links)
        {
            var go = Instantiate(linkTemplate, linkRoot);
            go.Transform.LocalScale = Vector3.One;
            var button = go.GetComponent<QuickLinkButton>();
            // Must come before the size is read below, because SetLink picks the height from the
            // length of the link.
            button?.SetLink(link);
            // the link list stacks its buttons from the top down
            if (go.GetComponent<RectTransform>() is { } rect)
            {
                rect.AnchoredPosition = new Vector2(0f, -y);
                // Adds this link's own height and the gap. A short link, then a long one, then a
                // third land at 0, -77 and -184: 65 + 12, then 95 + 12 more.
                y += rect.SizeDelta.Y + LinkGap;
            }
        }
    }
}
