namespace Tugtown.Engine;

/// <summary>Severity of a log line.</summary>
public enum LogLevel
{
    /// <summary>Information.</summary>
    Info,

    /// <summary>Something unexpected that the code handled.</summary>
    Warning,

    /// <summary>Something went wrong.</summary>
    Error,
}
