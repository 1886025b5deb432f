using Tugtown.Engine;

namespace VARN;

/// <summary>Registers the player and people templates with <see cref="Resources"/> under the names the data files use.</summary>
public static class GameTemplates
{
    public static void RegisterAll()
    {
        Resources.Register(PlayerTemplate.Name, PlayerTemplate.Build);
        foreach (var (name, _) in NpcTemplates.All)
        {
            Resources.Register(name, () => NpcTemplates.Build(name));
        }
    }
}
