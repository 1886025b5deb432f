namespace Tugtown.Engine;

/// <summary>
/// Where the game keeps its files for a Windows player: the save in the roaming application data folder
/// (%APPDATA%\Tugtown, which follows the player between the machines of a domain), the log and the services'
/// journal in the local one (%LOCALAPPDATA%\Tugtown: records of this machine, as ~/.local/state is on Linux).
/// The shell's own known folders are asked, so a folder the player or an administrator moved is found where it is.
/// </summary>
public static class WindowsFolders
{
    /// <summary>The folder's name under both application data folders.</summary>
    public const string FolderName = "Tugtown";

    /// <summary>The save's folder, or null when the system names no application data folder.</summary>
    public static string? DataPath() => Under(Environment.SpecialFolder.ApplicationData, "APPDATA");

    /// <summary>The log's and the journal's folder, or null when the system names no local application data folder.</summary>
    public static string? StatePath() => Under(Environment.SpecialFolder.LocalApplicationData, "LOCALAPPDATA");

    // the known folder, else the variable a shell sets for it; never the working folder
    private static string? Under(Environment.SpecialFolder folder, string variable)
    {
        var known = Environment.GetFolderPath(folder, Environment.SpecialFolderOption.DoNotVerify);
        if (string.IsNullOrEmpty(known) || !Path.IsPathFullyQualified(known))
        {
            known = Environment.GetEnvironmentVariable(variable);
        }
        return string.IsNullOrEmpty(known) || !Path.IsPathFullyQualified(known) ? null : Path.Combine(known, FolderName);
    }
}
