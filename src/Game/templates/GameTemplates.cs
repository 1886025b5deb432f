using Tugtown.Engine;

namespace VARN;

/// <summary>Registers the player and people templates with <see cref="Resources"/> under the names the data files use.</summary>
public static class GameTemplates
{
    /// <summary>Names the people data uses, and the template each stands for (the thirties come on cycles).</summary>
    public static readonly IReadOnlyList<(string Alias, string Template)> DataNames =
    [
        ("Person20", "NPC_TwentyYears"),
        ("Person30", "Cycle_ThirtyYears"),
        ("Person40", "NPC_FourtyYears"),
        ("Sheikh", "NPC_Sheikh"),
        ("Mogul", "NPC_Mogul"),
    ];

    public static void RegisterAll()
    {
        Resources.Register(PlayerTemplate.Name, PlayerTemplate.Build);
        foreach (var (name, _) in NpcTemplates.All)
        {
            Resources.Register(name, () => NpcTemplates.Build(name));
        }
        // the names the level data files give the people of each kind
        foreach (var (alias, name) in DataNames)
        {
            Resources.Register(alias, () => NpcTemplates.Build(name));
        }
    }
}
