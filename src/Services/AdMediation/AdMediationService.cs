// the stand-in's fills draw from their own sequence, seeded from the run's seed, so that the game's draws
// do not move them
#pragma warning disable RS0030

using Tugtown.Engine;

namespace Tugtown.Services;

/// <summary>
/// The local ad-mediation service: initialisation with the app's key, a consent flag, remote variables,
/// interstitial, rewarded and banner units that load after a latency and fill at a set rate, full-screen ads
/// drawn over everything with a close button after a countdown, a banner strip and a mediation debugger.
/// Answers arrive on the main thread through <see cref="ServiceHost"/>; every call is journaled.
/// </summary>
public static class AdMediationService
{
    /// <summary>The journal's name of this service.</summary>
    public const string Name = "AdMediationService";

    // the service as one world knows it
    private sealed class State
    {
        public readonly Dictionary<string, AdUnit> Units = new(StringComparer.Ordinal);
        public AdSimulation? Simulation;
        public Dictionary<string, string>? Variables;
        // fills follow the run's seed
        public Random Random = new(Rng.Seed ?? 1);
        public string SdkKey = "";
        public AdOverlay? Overlay;
        public Canvas? Debugger;
        public bool IsInitialized;
        public bool VerboseLogging = true;
        public bool? HasUserConsent;
        public Action<SdkConfiguration>? OnSdkInitializedEvent;
        public readonly FullScreenAdEvents Interstitial = new();
        public readonly FullScreenAdEvents Rewarded = new();
    }

    private static State S => World.Current.Own<State>();

    /// <summary>Raised (on the main thread, after the initialisation latency) when the service is ready.</summary>
    public static event Action<SdkConfiguration>? OnSdkInitializedEvent
    {
        add => S.OnSdkInitializedEvent += value;
        remove => S.OnSdkInitializedEvent -= value;
    }

    /// <summary>The interstitial events.</summary>
    public static FullScreenAdEvents Interstitial => S.Interstitial;

    /// <summary>The rewarded events.</summary>
    public static FullScreenAdEvents Rewarded => S.Rewarded;

    /// <summary>True once the initialised event has been raised.</summary>
    public static bool IsInitialized
    {
        get => S.IsInitialized;
        private set => S.IsInitialized = value;
    }

    /// <summary>The verbose logging switch.</summary>
    public static bool VerboseLogging
    {
        get => S.VerboseLogging;
        private set => S.VerboseLogging = value;
    }

    /// <summary>Whether the user consents to personalised ads (null until told).</summary>
    public static bool? HasUserConsent
    {
        get => S.HasUserConsent;
        private set => S.HasUserConsent = value;
    }

    /// <summary>True while a full-screen ad is on screen.</summary>
    public static bool IsShowingFullScreenAd => EngineObject.Exists(S.Overlay) && !S.Overlay.IsClosed;

    /// <summary>The full-screen ad on screen, or null.</summary>
    public static AdOverlay? ShowingAd => IsShowingFullScreenAd ? S.Overlay : null;

    /// <summary>How the service behaves: from the build settings, changeable by tests.</summary>
    public static AdSimulation Simulation
    {
        get => S.Simulation ??= BuildSettings.Current.AdSimulation.Clone();
        set => S.Simulation = value;
    }

    /// <summary>The remote variables: from assets/settings/remote-config.json unless a test gives its own.</summary>
    public static Dictionary<string, string> RemoteVariables
    {
        get => S.Variables ??= RemoteConfig.Load(Path.Combine(BuildSettings.SettingsFolder, RemoteConfig.FileName), BuildSettings.ShownFolder + "/" + RemoteConfig.FileName);
        internal set => S.Variables = value;
    }

    /// <summary>Switches the service's own verbose logging on or off.</summary>
    public static void SetVerboseLogging(bool enabled)
    {
        VerboseLogging = enabled;
        EventJournal.Record(Name, "SetVerboseLogging", ("enabled", enabled));
    }

    /// <summary>Hands the service the app's key.</summary>
    public static void SetSdkKey(string sdkKey)
    {
        S.SdkKey = sdkKey ?? "";
        EventJournal.Record(Name, "SetSdkKey", ("sdkKey", Secrets.Redact(S.SdkKey)));
    }

    /// <summary>Starts the service; the initialised event follows after the latency.</summary>
    public static void InitializeSdk()
    {
        EventJournal.Record(Name, "InitializeSdk", ("sdkKey", Secrets.Redact(S.SdkKey)), ("verbose", VerboseLogging));
        if (S.SdkKey.Length == 0)
        {
            Log.Warning("ad mediation: initialised without a key; ads will be test ads only");
        }
        ServiceHost.After(Simulation.InitLatency, static () =>
        {
            IsInitialized = true;
            var config = new SdkConfiguration(Simulation.ConsentDialogApplies ? ConsentDialogState.Applies : ConsentDialogState.DoesNotApply, true);
            EventJournal.Record(Name, "OnSdkInitialized", ("consentDialogState", config.ConsentDialogState.ToString()));
            S.OnSdkInitializedEvent?.Invoke(config);
        });
    }

    /// <summary>Records whether the user consents to personalised ads.</summary>
    public static void SetHasUserConsent(bool consent)
    {
        HasUserConsent = consent;
        EventJournal.Record(Name, "SetHasUserConsent", ("consent", consent));
    }

    /// <summary>The remote variable of that name, or <paramref name="defaultValue"/> when the service has none.</summary>
    public static string GetString(string name, string defaultValue)
    {
        var value = RemoteVariables.TryGetValue(name ?? "", out var v) ? v : defaultValue;
        EventJournal.Record(Name, "GetVariable", ("name", name), ("value", value));
        return value;
    }

    /// <summary>Requests an interstitial for the unit.</summary>
    public static void LoadInterstitial(string adUnitId) => Load(adUnitId, AdFormat.Interstitial);

    /// <summary>True when an interstitial is loaded for the unit.</summary>
    public static bool IsInterstitialReady(string adUnitId) => IsReady(adUnitId, AdFormat.Interstitial);

    /// <summary>Shows the loaded interstitial.</summary>
    public static void ShowInterstitial(string adUnitId) => Show(adUnitId, AdFormat.Interstitial);

    /// <summary>Requests a rewarded ad for the unit.</summary>
    public static void LoadRewardedAd(string adUnitId) => Load(adUnitId, AdFormat.Rewarded);

    /// <summary>True when a rewarded ad is loaded for the unit.</summary>
    public static bool IsRewardedAdReady(string adUnitId) => IsReady(adUnitId, AdFormat.Rewarded);

    /// <summary>Shows the loaded rewarded ad.</summary>
    public static void ShowRewardedAd(string adUnitId) => Show(adUnitId, AdFormat.Rewarded);

    /// <summary>Creates a banner for the unit at a position; it stays hidden until shown.</summary>
    public static void CreateBanner(string adUnitId, BannerPosition position)
    {
        var unit = Unit(adUnitId, AdFormat.Banner);
        unit.Position = position;
        EventJournal.Record(Name, "CreateBanner", ("adUnit", Secrets.Redact(adUnitId)), ("position", position.ToString()));
    }

    /// <summary>Sets the banner's background colour.</summary>
    public static void SetBannerBackgroundColor(string adUnitId, Color color)
    {
        var unit = Unit(adUnitId, AdFormat.Banner);
        unit.Background = color;
        EventJournal.Record(Name, "SetBannerBackgroundColor", ("adUnit", Secrets.Redact(adUnitId)), ("color", $"{color.R:0.##},{color.G:0.##},{color.B:0.##},{color.A:0.##}"));
    }

    /// <summary>Shows the banner (again: harmless).</summary>
    public static void ShowBanner(string adUnitId)
    {
        var unit = Unit(adUnitId, AdFormat.Banner);
        EventJournal.Record(Name, "ShowBanner", ("adUnit", Secrets.Redact(adUnitId)));
        unit.BannerShown = true;
        BannerStrip.For(unit).SetActive(true);
    }

    /// <summary>Hides the banner (again: harmless).</summary>
    public static void HideBanner(string adUnitId)
    {
        var unit = Unit(adUnitId, AdFormat.Banner);
        EventJournal.Record(Name, "HideBanner", ("adUnit", Secrets.Redact(adUnitId)));
        unit.BannerShown = false;
        if (EngineObject.Exists(unit.Strip))
        {
            unit.Strip.SetActive(false);
        }
    }

    /// <summary>True while the unit's banner is on screen.</summary>
    public static bool IsBannerShown(string adUnitId) => S.Units.TryGetValue(adUnitId, out var u) && u.BannerShown;

    /// <summary>Opens the mediation debugger: a screen that lists the units and their states.</summary>
    public static void ShowMediationDebugger()
    {
        EventJournal.Record(Name, "ShowMediationDebugger");
        if (EngineObject.Exists(S.Debugger))
        {
            return;
        }
        S.Debugger = MediationDebugger.Build();
    }

    /// <summary>True while the mediation debugger is open.</summary>
    public static bool IsMediationDebuggerOpen => EngineObject.Exists(S.Debugger);

    /// <summary>The units the service knows, with their format and state.</summary>
    public static IEnumerable<(string AdUnitId, AdFormat Format, AdUnitState State)> Units()
    {
        foreach (var u in S.Units.Values)
        {
            yield return (u.Id, u.Format, u.State);
        }
    }

    /// <summary>The state of a unit (Idle for an unknown one).</summary>
    public static AdUnitState StateOf(string adUnitId) => S.Units.TryGetValue(adUnitId, out var u) ? u.State : AdUnitState.Idle;

    /// <summary>Closes the full-screen ad on screen as the close button would once its countdown is over.</summary>
    public static bool CloseShowingAd()
    {
        if (!IsShowingFullScreenAd || !S.Overlay!.CanClose)
        {
            return false;
        }
        S.Overlay.Close();
        return true;
    }

    private static void Load(string adUnitId, AdFormat format)
    {
        var unit = Unit(adUnitId, format);
        EventJournal.Record(Name, "Load" + format, ("adUnit", Secrets.Redact(adUnitId)));
        if (unit.State is AdUnitState.Loading or AdUnitState.Showing)
        {
            return;
        }
        if (unit.State == AdUnitState.Ready)
        {
            ServiceHost.After(0f, () => Events(format).RaiseLoaded(adUnitId, unit.Info));
            return;
        }
        unit.State = AdUnitState.Loading;
        ServiceHost.After(Simulation.LoadLatency, () =>
        {
            var sim = Simulation;
            var fills = sim.FailNextLoads <= 0 && S.Random.NextDouble() < sim.FillRate;
            if (sim.FailNextLoads > 0)
            {
                sim.FailNextLoads--;
            }
            if (fills)
            {
                unit.State = AdUnitState.Ready;
                unit.Info = new AdInfo(adUnitId, format, "LocalNetwork", 0.002);
                EventJournal.Record(Name, format + "Loaded", ("adUnit", Secrets.Redact(adUnitId)));
                Events(format).RaiseLoaded(adUnitId, unit.Info);
            }
            else
            {
                unit.State = AdUnitState.Idle;
                EventJournal.Record(Name, format + "LoadFailed", ("adUnit", Secrets.Redact(adUnitId)), ("code", 204));
                Events(format).RaiseLoadFailed(adUnitId, new ErrorInfo(204, "No Fill"));
            }
        });
    }

    private static bool IsReady(string adUnitId, AdFormat format) => S.Units.TryGetValue(adUnitId, out var u) && u.Format == format && u.State == AdUnitState.Ready;

    private static void Show(string adUnitId, AdFormat format)
    {
        var unit = Unit(adUnitId, format);
        EventJournal.Record(Name, "Show" + format, ("adUnit", Secrets.Redact(adUnitId)));
        var events = Events(format);
        if (unit.State != AdUnitState.Ready || IsShowingFullScreenAd)
        {
            var info = unit.Info;
            ServiceHost.After(0f, () => events.RaiseDisplayFailed(adUnitId, new ErrorInfo(-23, "Ad not ready or another ad on screen"), info));
            return;
        }
        unit.State = AdUnitState.Showing;
        S.Overlay = AdOverlay.Build(unit, Simulation.CloseAfterSeconds, OnOverlayReward, OnOverlayClosed);
        ServiceHost.After(0f, () =>
        {
            events.RaiseDisplayed(adUnitId, unit.Info);
            events.RaiseRevenuePaid(adUnitId, unit.Info);
        });
    }

    private static void OnOverlayReward(AdUnit unit)
    {
        EventJournal.Record(Name, "RewardedReceivedReward", ("adUnit", Secrets.Redact(unit.Id)));
        Rewarded.RaiseReward(unit.Id, new Reward("coins", 1), unit.Info);
    }

    private static void OnOverlayClosed(AdUnit unit)
    {
        unit.State = AdUnitState.Idle;
        EventJournal.Record(Name, unit.Format + "Hidden", ("adUnit", Secrets.Redact(unit.Id)));
        Events(unit.Format).RaiseHidden(unit.Id, unit.Info);
    }

    private static FullScreenAdEvents Events(AdFormat format) => format == AdFormat.Rewarded ? Rewarded : Interstitial;

    private static AdUnit Unit(string adUnitId, AdFormat format)
    {
        adUnitId ??= "";
        if (!S.Units.TryGetValue(adUnitId, out var unit))
        {
            unit = new AdUnit(adUnitId, format);
            S.Units[adUnitId] = unit;
        }
        return unit;
    }
}

/// <summary>One ad unit of the service.</summary>
public sealed class AdUnit
{
    internal AdUnit(string id, AdFormat format)
    {
        Id = id;
        Format = format;
        Info = new AdInfo(id, format, "", 0);
    }

    /// <summary>The unit id.</summary>
    public string Id { get; }

    /// <summary>The format.</summary>
    public AdFormat Format { get; }

    /// <summary>What the unit is doing.</summary>
    public AdUnitState State { get; internal set; }

    /// <summary>The loaded ad.</summary>
    public AdInfo Info { get; internal set; }

    internal BannerPosition Position { get; set; }

    internal Color Background { get; set; } = Color.White;

    internal bool BannerShown { get; set; }

    internal GameObject? Strip { get; set; }
}
