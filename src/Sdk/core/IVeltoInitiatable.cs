namespace VeltoSDK;

/// <summary>An SDK module that the core starts and follows until it reports that it is ready.</summary>
public interface IVeltoInitiatable
{
    /// <summary>Starts the module; it calls <paramref name="onModuleReadyToUse"/> once, with itself, when ready (during this call or later).</summary>
    void InitializeSuperEarly(bool hasConsent, Action<IVeltoInitiatable> onModuleReadyToUse);

    /// <summary>Six hexadecimal digits: the colour of the module's log lines.</summary>
    string LogColorCode { get; }

    bool IsReady { get; set; }

    /// <summary>Silences the module's logs.</summary>
    void ForceDisableLogs();
}
