using System.Text.RegularExpressions;

namespace Tugtown.Tests.Engine.Core;

/// <summary>
/// The engine keeps the mechanisms (animator, particles, part renderer, rig builder); the poses, effects and the
/// humanoid's parts are the game's and live in src/Game. These cases read the engine's sources for the game's names.
/// </summary>
public partial class EngineKnowsNoGameTests
{
    // the game's pose (trigger and state) names, its effect presets, the humanoid's part names, and the game's
    // types that hold them: as string literals, and as names in code
    [GeneratedRegex("\"(idle|run|drag|sitidle|fallground|flyingkiss|walkonground|wave|clap|Hearts|CoinBurst|Glow|Sparkles|UpgradeBurst"
        + "|Hips|Chest|Torso|Head|UpperArm\\.[LR]|LowerArm\\.[LR]|UpperLeg\\.[LR]|LowerLeg\\.[LR]|Player|Person)\""
        + "|\\b(SitIdle|FallGround|FlyingKiss|WalkOnGround|CoinBurst|UpgradeBurst|Hearts|Sparkles|PlayerStates|PersonStates"
        + "|CharacterParts|CharacterLook|CharacterPoses|HumanoidRig|ParticlePresets)\\b")]
    private static partial Regex GameName();

    [Theory]
    [InlineData("var s = \"sitidle\";", true)]
    [InlineData("public static ParticleSystem Hearts(Transform? parent) => Make(\"Hearts\", parent, p => { });", true)]
    [InlineData("go.Name = \"UpperArm.L\";", true)]
    [InlineData("c.Controller = CharacterPoses.Person;", true)]
    [InlineData("\"WAVE\"u8.CopyTo(h[8..]);", false)]
    [InlineData("// slow with the drag of the air", false)]
    [InlineData("p.Shape = ParticleShape.Heart;", false)]
    public void The_check_sees_the_games_names_and_not_the_engines_own_words(string line, bool isGame)
        => Assert.Equal(isGame, GameName().IsMatch(line));

    [Fact]
    public void No_pose_effect_or_part_name_of_the_game_is_left_in_the_engine()
    {
        var found = new List<string>();
        foreach (var folder in new[] { "Engine", "Engine.Window" })
        {
            foreach (var file in RepoSources.Under(Path.Combine("src", folder)))
            {
                var relative = Path.GetRelativePath(RepoSources.Root, file);
                var lines = File.ReadAllLines(file);
                for (var i = 0; i < lines.Length; i++)
                {
                    if (GameName().Match(lines[i]) is { Success: true } m)
                    {
                        found.Add($"{relative}:{i + 1}: {m.Value}");
                    }
                }
            }
        }
        Assert.True(found.Count == 0, "the game's content belongs in src/Game, not in the engine:\n" + string.Join("\n", found));
    }
}
