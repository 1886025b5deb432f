namespace Tugtown.Engine;

/// <summary>
/// A data, layout or settings file that cannot be used. The message is one line that names the file,
/// the position and what is wrong; start-up stops with exit code 3.
/// </summary>
public sealed class DataFileException : Exception
{
    /// <summary>Makes the exception from the file, the position (may be empty) and the problem.</summary>
    public DataFileException(string file, string position, string problem, Exception? inner = null)
        : base(string.IsNullOrEmpty(position) ? $"{file}: {problem}" : $"{file}: {position}: {problem}", inner)
    {
        File = file;
        Position = position;
        Problem = problem;
    }

    /// <summary>The file.</summary>
    public string File { get; }

    /// <summary>Where in the file (line and byte, or a JSON path).</summary>
    public string Position { get; }

    /// <summary>What is wrong.</summary>
    public string Problem { get; }
}
