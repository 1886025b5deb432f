/*
 * Keeps one AB setting's text in a HardData store and converts it to string, bool, int or float on
 * request. ABMan builds the settings from its declared entries and hands the remote text to
 * Assign_IfUnassigned; after that the readers parse data.value. The bool, int and float readers
 * share Fallback for text that does not parse, and that path can write to the store. Log colour
 * and level are shared per world, not held per setting.
 */
using System.Globalization;
using Tugtown.Engine;

namespace VeltoSDK;

/// <summary>One live setting: its stored text (sticky unless volatile) and typed readers that never fail.</summary>
public class HardAB
{
    // what this keeps for one run lives in the current world
    private sealed class PerWorld
    {
        public string logColorCode = "3a1b13";
        public LogLevel ActiveLogLevel = LogLevel.Critical;
    }

    /// <summary>
    /// ABMan.Init sets both shared values before it builds the settings, so the messages of the
    /// first assignment already follow them.
    /// </summary>
    private static PerWorld S => World.Current.Own<PerWorld>();

    public static string logColorCode
    {
        get => S.logColorCode;
        set => S.logColorCode = value;
    }

    public static LogLevel ActiveLogLevel
    {
        get => S.ActiveLogLevel;
        set => S.ActiveLogLevel = value;
    }

    public ABtype type;
    public string key;
    public string data_key;
    public HardData<string> data;
    public bool isVolatile;

    public const string KeyFormat = "AB_KEY_{0}";
    public HardAB(ABtype type, string key, string editorDefaultValue, bool isVolatile)
    {
        this.type = type;
        this.isVolatile = isVolatile;
        this.key = key;
        // The prefix applies to the stored key only: the key "speed" is stored under
        // "AB_KEY_speed", while GetKey gives the plain "speed" that ABMan uses for the remote
        // lookup.
        data_key = string.Format(CultureInfo.InvariantCulture, KeyFormat, key);
        data = new HardData<string>(data_key, "");
    }

    public string GetKey() => key;

    public void Assign_IfUnassigned(string abStringValue)
    {
        // Text already stored wins over the incoming text, so a non-volatile setting keeps its
        // first non-empty value. A volatile one is overwritten, even by an empty text.
        if (!string.IsNullOrEmpty(data.value) && !isVolatile)
        {
            Log(LogLevel.All, string.Format(CultureInfo.InvariantCulture, "[AB test] {0} id has retrieved value: {1}", key, abStringValue));
            return;
        }
        Log(LogLevel.Important, string.Format(CultureInfo.InvariantCulture, "[AB test] {0} key value set: {1} from {2}", key, abStringValue, data.value));
        data.value = abStringValue;
    }

    public void ForceSetValue(string newValue) => data.value = newValue;

    public void GetValue(out string result)
    {
        result = data.value ?? "";
        if (result.Length == 0)
        {
            Log(LogLevel.Important, string.Format(CultureInfo.InvariantCulture, "[AB test] {0} key's value has returned empty string", key));
        }
    }

    public void GetValue(out bool result)
    {
        var t = data.value ?? "";
        if (bool.TryParse(t, out result))
        {
            return;
        }
        result = false;
        Fallback(t, "boolean", result.ToString(CultureInfo.InvariantCulture), "False");
    }

    public void GetValue(out int result)
    {
        var t = data.value ?? "";
        if (int.TryParse(t, NumberStyles.Integer, CultureInfo.InvariantCulture, out result))
        {
            return;
        }
        result = 0;
        Fallback(t, "integer", "0", "0");
    }

    public void GetValue_float(out float result)
    {
        var t = data.value ?? "";
        if (float.TryParse(t, NumberStyles.Float | NumberStyles.AllowThousands, CultureInfo.CurrentCulture, out result))
        {
            return;
        }
        result = 0f;
        Fallback(t, "float", "0", "0");
    }

    private void Fallback(string stored, string kind, string shownResult, string defaultText)
    {
        // Empty text is replaced in the store by the default, so a read can also write: after an
        // int read of an empty setting data.value is "0", and a non-volatile setting then counts
        // as assigned. Text that is present but does not parse, such as "abc" for an int, stays
        // stored and the error is logged on each such read.
        if (stored.Length == 0)
        {
            data.value = defaultText;
            Log(LogLevel.Critical, string.Format(CultureInfo.InvariantCulture, "[AB test] {0} key value was defaulted to {1}", key, data.value));
            return;
        }
        // The full name is needed because this class's own Log method hides the engine's Log here.
        Tugtown.Engine.Log.Error(string.Format(CultureInfo.InvariantCulture, "{0} key was miscast as {1}! using {2} as result value...", key, kind, shownResult));
    }

    private void Log(LogLevel requiredLogLevel, string str)
    {
        if (ActiveLogLevel >= requiredLogLevel)
        {
            StringDebug.Log(str, logColorCode);
        }
    }
}
