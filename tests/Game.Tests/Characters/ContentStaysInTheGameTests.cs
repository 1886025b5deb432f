using System.Reflection;
using System.Text.RegularExpressions;
using Tugtown.Engine;
using Tugtown.Tests.Engine.Core;
using VARN;

namespace Tugtown.Tests.Game.Characters;

/// <summary>
/// The game's poses, effects and the humanoid's parts are named in the game only: none of their names, read from
/// the game's own tables, is written out as a text in the engine's sources (the engine cannot name a game type at
/// all: its projects do not refer to the game).
/// </summary>
public partial class ContentStaysInTheGameTests
{
    public ContentStaysInTheGameTests() => World.Begin();

    [Fact]
    public void No_pose_effect_or_part_name_of_the_game_is_written_in_the_engine()
    {
        var names = GameNames();
        Assert.Contains("sitidle", names);
        var found = new List<string>();
        foreach (var file in RepoSources.Under(Path.Combine("src", "Engine"), Path.Combine("src", "Engine.Window")))
        {
            var lines = File.ReadAllLines(file);
            for (var i = 0; i < lines.Length; i++)
            {
                foreach (Match m in Text().Matches(lines[i]))
                {
                    if (names.Contains(m.Groups[1].Value))
                    {
                        found.Add($"{Path.GetRelativePath(RepoSources.Root, file)}:{i + 1}: {m.Value}");
                    }
                }
            }
        }
        Assert.True(found.Count == 0, "the game's content belongs in src/Game, not in the engine:\n" + string.Join("\n", found));
    }

    // the controllers and their states, the effects as they are made, the parts of the humanoid and its rig
    private static HashSet<string> GameNames()
    {
        var names = new HashSet<string>(StringComparer.Ordinal);
        foreach (var controller in new[] { CharacterPoses.Player, CharacterPoses.Person })
        {
            names.Add(controller.Name);
            names.UnionWith(controller.States.Select(s => s.Name));
        }
        foreach (var effect in typeof(ParticlePresets).GetMethods(BindingFlags.Public | BindingFlags.Static).Where(m => m.ReturnType == typeof(ParticleSystem)))
        {
            var made = (ParticleSystem)effect.Invoke(null, [null])!;
            names.Add(made.GameObject.Name);
        }
        names.UnionWith(CharacterParts.Names);
        names.UnionWith(HumanoidRig.Parts.Select(p => p.Name));
        return names;
    }

    [GeneratedRegex("\"([^\"\\\\]*)\"")]
    private static partial Regex Text();
}
