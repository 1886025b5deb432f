using System.Globalization;
using Tugtown.Engine;

namespace VARN;

/// <summary>Reads and checks the level layouts; a layout that cannot be used stops start-up.</summary>
public static class LevelLayouts
{
    /// <summary>Reads and checks the layout of a level scene ("Level3" is world 3's town).</summary>
    public static LevelLayout Load(string sceneName)
    {
        var file = GameAssets.LayoutFile(sceneName);
        var layout = GameAssets.Read<LevelLayout>(file, DataFileReader.MaxLayoutBytes);
        var world = sceneName.StartsWith("Level", StringComparison.Ordinal)
            && int.TryParse(sceneName.AsSpan(5), NumberStyles.None, CultureInfo.InvariantCulture, out var n) ? n : 0;
        LevelLayoutSchema.Check(layout, world, new DataChecker(GameAssets.Shown(file)));
        return layout;
    }
}
