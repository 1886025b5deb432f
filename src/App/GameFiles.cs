namespace Tugtown.App;

/// <summary>Names of the files the game keeps in its data folder.</summary>
internal static class GameFiles
{
    public const string PreferenceFile = "prefs.db";
}
