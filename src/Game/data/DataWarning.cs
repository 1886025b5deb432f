namespace VARN;

/// <summary>
/// Something in the data that the game accepts and plays as its rules say, but that a player will notice:
/// the file, the value's path ("$.list[2].field"), and what the player will see. A warning that leaves a world
/// impossible to finish names that world.
/// </summary>
/// <param name="File">The file as it is named in messages (relative to the assets folder), or empty for a world's summary.</param>
/// <param name="At">The value's path in the file, or the world's level scene for a summary.</param>
/// <param name="Problem">What is given and what the player will see.</param>
/// <param name="UnfinishableWorld">The world that cannot be finished (a summary line), or 0.</param>
internal sealed record DataWarning(string File, string At, string Problem, int UnfinishableWorld = 0)
{
    /// <summary>The one line that the log and <c>tugtown check-data</c> write.</summary>
    public string Line => File.Length == 0 ? $"{At}: {Problem}" : $"{File}: {At}: {Problem}";
}
