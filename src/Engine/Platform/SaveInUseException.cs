namespace Tugtown.Engine;

/// <summary>
/// The save cannot be used because something else holds it: another game on the same data folder, or
/// another program that keeps the preference store locked. The message is one line that names the folder
/// (and the other game's process id, where it can be read); start-up stops with exit code 4.
/// </summary>
public sealed class SaveInUseException(string message, string folder, int? holderProcessId = null) : Exception(message)
{
    /// <summary>The data folder.</summary>
    public string Folder { get; } = folder;

    /// <summary>The process id of the other game, when the lock file names it.</summary>
    public int? HolderProcessId { get; } = holderProcessId;
}
