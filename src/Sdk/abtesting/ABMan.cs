using Tugtown.Engine;
using Tugtown.Services;

namespace VeltoSDK;

/// <summary>
/// The AB-testing module: builds one live setting per declared entry from the ad-mediation service's remote
/// variables and answers typed reads. The settings are built right after the module has reported ready
/// (the ad-mediation service is initialised by then), so game code can read them from its first scene on.
/// </summary>
public class ABMan : Component, IVeltoInitiatable
{
    public const string ModuleColor = "22AA22";

    public LogLevel loglevel = LogLevel.Important;

    public bool IsReady { get; set; }

    // what this keeps for one run lives in the current world
    private sealed class PerWorld
    {
        public ABMan? instance;
    }

    private static PerWorld S => World.Current.Own<PerWorld>();

    private static ABMan? instance
    {
        get => S.instance;
        set => S.instance = value;
    }

    public static ABMan? Instance
    {
        get => Exists(instance) ? instance : null;
        private set => instance = value;
    }

    private Dictionary<ABtype, HardAB>? _allSettings;

    public GameObject? testPanelTemplate;
    public bool enableABTestPanel;
    public List<ABKeep> AB_entries = new();

    public TestABController? testPanel;
    public string LogColorCode => ModuleColor;

    public Dictionary<ABtype, HardAB> allSettings
    {
        get
        {
            if (_allSettings is null)
            {
                Init();
            }
            return _allSettings!;
        }
    }

    public void InitializeSuperEarly(bool hasConsent, Action<IVeltoInitiatable> onModuleReadyToUse)
    {
        onModuleReadyToUse(this);
        IsReady = true;
        _ = allSettings;
        if (enableABTestPanel && testPanelTemplate is not null)
        {
            testPanel = Instantiate(testPanelTemplate, Transform).GetComponent<TestABController>();
            testPanel?.Init(null, AB_entries.Where(e => e.hardAB is not null).ToList());
        }
    }

    public void ForceDisableLogs() => loglevel = LogLevel.None;

    private void Init()
    {
        Instance = this;
        HardAB.logColorCode = ModuleColor;
        HardAB.ActiveLogLevel = loglevel;
        _allSettings = new Dictionary<ABtype, HardAB>();
        // the settings taken on this start are stored together
        using var stored = PlayerPrefs.Transaction();
        foreach (var entry in AB_entries)
        {
            if (entry.disable_Android)
            {
                continue;
            }
            var hard = new HardAB(entry.ab_type, entry.title, entry.editorDefaultValue, entry.isVolatile);
            entry.hardAB = hard;
            if (!_allSettings.TryAdd(entry.ab_type, hard))
            {
                Log.Error($"[AB test] {entry.title}: the setting {entry.ab_type} is declared twice; the entries from here on are not built");
                break;
            }
            hard.Assign_IfUnassigned(AdMediationService.GetString(hard.GetKey(), ""));
        }
    }

    public static HardAB? GetABAccess(ABtype type)
    {
        var man = Instance;
        if (man is null)
        {
            return null;
        }
        return man.allSettings.TryGetValue(type, out var hard) ? hard : null;
    }

    public static string GetValue_String(ABtype type)
    {
        var hard = Access(type);
        var result = "";
        hard?.GetValue(out result);
        return result;
    }

    public static bool GetValue_Bool(ABtype type)
    {
        var hard = Access(type);
        var result = false;
        hard?.GetValue(out result);
        return result;
    }

    public static int GetValue_Int(ABtype type)
    {
        var hard = Access(type);
        var result = 0;
        hard?.GetValue(out result);
        return result;
    }

    public static float GetValue_Float(ABtype type)
    {
        var hard = Access(type);
        var result = 0f;
        hard?.GetValue_float(out result);
        return result;
    }

    // before the settings exist, and for a setting that is not declared (or not on this platform), the
    // readers give the empty text, false, 0 and 0
    private static HardAB? Access(ABtype type)
    {
        if (Instance is null)
        {
            Log.Error("AB testing instance not found");
        }
        return GetABAccess(type);
    }
}
