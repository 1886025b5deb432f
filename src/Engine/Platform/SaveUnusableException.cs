namespace Tugtown.Engine;

/// <summary>
/// The save cannot be opened at all just now: its file cannot be read, or the disk has no room to open it, or
/// a file of the data folder is a link. The message is one line that names the file and the reason; the start
/// (or the command) stops with exit code 2, and nothing is written.
/// </summary>
public sealed class SaveUnusableException(string message, Exception? inner = null) : IOException(message, inner);
