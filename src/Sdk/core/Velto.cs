/*
 * Takes the SDK from the first service call to the opening of the next scene. InitialLoad starts
 * the mediation service, whose initialised event leads to OtherInit, and that starts the modules
 * and the WaitForReady routine. The mods list connects them: OtherInit adds a module,
 * ModuleReadyToUse removes it, and the routine polls until the list is empty. Two flags mark
 * different moments: initialized means the modules have been started, while IsReady means the wait
 * is over.
 */
using System.Collections;
using System.Globalization;
using Tugtown.Engine;
using Tugtown.Services;

namespace VeltoSDK;

/// <summary>
/// The SDK's root. Before the first scene it initialises the ad-mediation service; once that reports back it
/// creates the SDK object from the "VeltoSDK" template, starts every module on the root's children in child
/// order, follows them until all are ready (showing the share on the splash bar), then opens the next scene.
/// </summary>
public class Velto : Component
{
    public const string TemplateName = "VeltoSDK";
    public const string LogColorCode = "00ffff";

    public bool disableVeltoLogs;
    public bool skipUsingSplashScene;
    public bool skipAutoLoadNextScene;
    public int autoLoadSceneIndex;

    // what this keeps for one run lives in the current world
    private sealed class PerWorld
    {
        public bool IsReady;
        public float progress;
        public bool initialized;
        public bool consentDialogApplicableDetected;
        public bool ios14_5plusDetected;
        public bool hasConsent;
        public readonly List<Action<bool>> onInitializationCallback = new();
        public GameObject? veltoGo;
        public Velto? velto;
    }

    private static PerWorld S => World.Current.Own<PerWorld>();

    public static bool IsReady
    {
        get => S.IsReady;
        set => S.IsReady = value;
    }

    public static float progress
    {
        get => S.progress;
        set => S.progress = value;
    }

    public static bool initialized
    {
        get => S.initialized;
        set => S.initialized = value;
    }

    public static bool consentDialogApplicableDetected
    {
        get => S.consentDialogApplicableDetected;
        set => S.consentDialogApplicableDetected = value;
    }

    public static bool ios14_5plusDetected
    {
        get => S.ios14_5plusDetected;
        set => S.ios14_5plusDetected = value;
    }

    public static bool hasConsent
    {
        get => S.hasConsent;
        set => S.hasConsent = value;
    }

    private static List<Action<bool>> onInitializationCallback => S.onInitializationCallback;

    public static GameObject? veltoGo
    {
        get => S.veltoGo;
        set => S.veltoGo = value;
    }

    public static Velto? velto
    {
        get => S.velto;
        set => S.velto = value;
    }

    /// <summary>
    /// Counts the modules started, including those that failed, and does not shrink as they finish.
    /// Being a float, it keeps the division in WaitForReady from truncating to whole numbers.
    /// </summary>
    private float initialCount;
    private List<IVeltoInitiatable> mods;

    private static readonly Action<SdkConfiguration> initializedHandler = OnAdMediationInitialized;
    private static readonly WaitForSeconds pollWait = new(0.25f);
    private static readonly WaitForSeconds splashWait = new(0.5f);

    public Velto()
    {
        autoLoadSceneIndex = 1;
        mods = new List<IVeltoInitiatable>();
    }

    /// <summary>The modules that have not reported ready yet.</summary>
    public IReadOnlyList<IVeltoInitiatable> PendingModules => mods;

    /// <summary>The start-up hook: runs once before the first scene is built.</summary>
    public static void InitialLoad()
    {
        hasConsent = true;
        // Removing the handler before adding it leaves a single subscription even if this method
        // runs twice.
        AdMediationService.OnSdkInitializedEvent -= initializedHandler;
        AdMediationService.OnSdkInitializedEvent += initializedHandler;
        AdMediationService.SetVerboseLogging(false);
        AdMediationService.SetSdkKey(BuildSettings.Current.SdkKey);
        // Comes last, so that the handler and the key are in place before the service can report
        // back.
        AdMediationService.InitializeSdk();
    }

    private static void OnAdMediationInitialized(SdkConfiguration configuration)
    {
        hasConsent = true;
        consentDialogApplicableDetected = configuration.ConsentDialogState == ConsentDialogState.Applies;
        StringDebug.Log("Max Initialized", LogColorCode);
        OtherInit();
    }

    private static void OtherInit()
    {
        // A repeated initialised event must not create a second SDK object or start the modules
        // again.
        if (initialized)
        {
            return;
        }
        var template = Resources.Load<GameObject>(TemplateName);
        if (template is null)
        {
            Log.Error($"The SDK template \"{TemplateName}\" is not among the resources; no module starts");
            // Leaving here keeps initialized false, so callbacks given to ExecuteOnInitConfirmed
            // stay queued.
            return;
        }
        veltoGo = Instantiate(template);
        velto = veltoGo.GetComponent<Velto>();
        // The object carries the modules and the running wait routine, so it has to survive the
        // scene change that the routine makes.
        DontDestroyOnLoad(veltoGo);
        if (velto is null)
        {
            Log.Error($"The SDK template \"{TemplateName}\" has no Velto component on its root; no module starts");
            return;
        }
        // Both loops walk copies, because a module may add children or components while it starts.
        foreach (var child in veltoGo.Transform.Children.ToArray())
        {
            foreach (var component in child.GameObject.Components.ToArray())
            {
                if (component is not IVeltoInitiatable module)
                {
                    continue;
                }
                // Counted and listed before it starts, since a module may report ready during
                // InitializeSuperEarly and ModuleReadyToUse must find it in the list.
                velto.initialCount += 1f;
                velto.mods.Add(module);
                // Done before the start, so that the module's first lines are silenced too.
                if (velto.disableVeltoLogs)
                {
                    module.ForceDisableLogs();
                }
                try
                {
                    module.InitializeSuperEarly(hasConsent, ModuleReadyToUse);
                }
                catch (Exception e)
                {
                    Log.Error(e.Message);
                    Log.Error(string.Format(CultureInfo.InvariantCulture, "A velto SDK wrapper has failed to initialize properly!: {0}", module.GetType().Name));
                    // A module that threw may never report, and leaving it listed would hold the
                    // wait forever. If it had already reported, this removal does nothing.
                    velto.mods.Remove(module);
                }
            }
        }
        // Started after the loops, so the first share is computed with the full module count.
        velto.StartRoutine(velto.WaitForReady());
        foreach (var callback in onInitializationCallback.ToArray())
        {
            callback(hasConsent);
        }
        initialized = true;
    }

    /// <summary>
    /// Logs an error when the module is not in the list, as happens when it reports twice or after
    /// its start has failed.
    /// </summary>
    public static void ModuleReadyToUse(IVeltoInitiatable module)
    {
        if (!Exists(velto) || !velto.mods.Remove(module))
        {
            Log.Error("Ready velto is not listed!");
        }
    }

    /// <summary>
    /// Calls back at once when the modules have been started, and otherwise queues the callback for
    /// the end of OtherInit; null is ignored. It does not wait for readiness, so the consent dialog
    /// may still be open when the callback runs.
    /// </summary>
    public static void ExecuteOnInitConfirmed(Action<bool>? onConfirmed)
    {
        if (!initialized)
        {
            if (onConfirmed is not null)
            {
                onInitializationCallback.Add(onConfirmed);
            }
            return;
        }
        onConfirmed?.Invoke(hasConsent);
    }

    private IEnumerator WaitForReady()
    {
        if (!disableVeltoLogs)
        {
            StringDebug.Log("Velto Created", LogColorCode);
        }
        // No share can equal -1, so the first pass shows its value even when that is 0.
        var last = -1f;
        while (mods.Count > 0)
        {
            // With seven modules started and five still pending this gives 1 - 5/7, about 0.29.
            // With none started the loop is not entered, so nothing is divided by zero.
            progress = 1f - mods.Count / initialCount;
            if (progress != last && !disableVeltoLogs)
            {
                if (Exists(VeltoSplash.Instance))
                {
                    VeltoSplash.Instance.SetProgress(progress);
                }
                else
                {
                    StringDebug.Log(string.Format(CultureInfo.InvariantCulture, "Velto readiness: {0}", progress), LogColorCode);
                }
            }
            yield return pollWait;
            last = progress;
        }
        // Skipping the splash skips the scene change as well, because the load sits inside this
        // branch.
        if (!skipUsingSplashScene)
        {
            // Modules can finish before the splash scene has woken up, so this waits frame by
            // frame for its instance. A game without a splash has to set skipUsingSplashScene, or
            // IsReady stays false.
            while (!Exists(VeltoSplash.Instance))
            {
                yield return null;
            }
            // The loop above ends without showing the last step, so the full bar is set here and
            // held for half a second.
            VeltoSplash.Instance.SetProgress(1f);
            yield return splashWait;
            if (!skipAutoLoadNextScene)
            {
                // Zero or a negative index falls back to 1, so scene 0 cannot be loaded from here.
                SceneManager.LoadScene(autoLoadSceneIndex <= 0 ? 1 : autoLoadSceneIndex);
            }
        }
        IsReady = true;
        if (!disableVeltoLogs)
        {
            StringDebug.Log("Velto Is Ready", LogColorCode);
        }
    }
}
