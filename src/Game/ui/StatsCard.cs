using Tugtown.Engine;

namespace VARN;

/// <summary>
/// The stats card of the pause panel: one row per line of <see cref="LifetimeStats.Card"/>, filled in from the
/// save each time the card is shown (the figures cannot change while the game is paused).
/// </summary>
public class StatsCard : Component
{
    public Text?[] labels = [];
    public Text?[] values = [];

    /// <summary>Fills the rows from the save.</summary>
    public void Refresh()
    {
        var lines = LifetimeStats.Card(static key => PlayerPrefs.HasKey(key) ? PlayerPrefs.GetInt(key, 0) : null, WorldNames());
        for (var i = 0; i < lines.Count && i < values.Length; i++)
        {
            if (labels[i] is { } label && label.Value != lines[i].Label)
            {
                label.Value = lines[i].Label;
            }
            if (values[i] is { } value && value.Value != lines[i].Value)
            {
                value.Value = lines[i].Value;
            }
        }
    }

    // the worlds' names from their layouts, read once per run for the start anyway; without them the card says
    // "WORLD n"
    private static List<string>? WorldNames()
    {
        try
        {
            return [.. Enumerable.Range(1, LifetimeStats.WorldCount).Select(static w => GameScenes.Layout("Level" + w).Theme)];
        }
        catch (DataFileException)
        {
            return null;
        }
    }
}
