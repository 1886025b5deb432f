namespace VeltoSDK;

/// <summary>The SDK's log writer: information lines, optionally wrapped in a colour tag for the log viewer.</summary>
public static class StringDebug
{
    public const string ColorFormat = "<color=#{0}>{1}</color>";

    public static void Log(string str) => Tugtown.Engine.Log.Info(str);

    public static void Log(string str, string hexColorCode) => Tugtown.Engine.Log.Info(string.Format(ColorFormat, hexColorCode, str));
}
