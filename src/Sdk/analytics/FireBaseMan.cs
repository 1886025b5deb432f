/*
 * Fills a module slot without starting a service: the ready callback runs before
 * InitializeSuperEarly returns, and the consent argument has no effect.
 */
using Tugtown.Engine;

namespace VeltoSDK;

/// <summary>The placeholder module: it only reports ready.</summary>
public class FireBaseMan : Component, IVeltoInitiatable
{
    public bool enableModuleLogs = true;

    public bool IsReady { get; set; }

    public string LogColorCode => "f5820d";

    public void InitializeSuperEarly(bool hasConsent, Action<IVeltoInitiatable> onModuleReadyToUse) => onModuleReadyToUse(this);

    public void ForceDisableLogs() => enableModuleLogs = false;
}
