namespace VeltoSDK;

/// <summary>How much an SDK module logs: a line is written when the module's level is at least the line's.</summary>
public enum LogLevel
{
    None = 0,
    Critical = 1,
    Important = 2,
    All = 3,
}
