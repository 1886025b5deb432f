using System.Xml.Linq;
using Tugtown.Engine;
using Tugtown.Engine.Window;

namespace Tugtown.Tests.Engine.Core;

/// <summary>
/// The engine keeps the mechanisms (animator, particles, part renderer, rig builder); the game's content is the
/// game's. The boundary is the projects': the engine's projects refer to no project above them, and their built
/// assemblies to no assembly of the game, the SDK, the services or the app, so no game type can be named in the
/// engine. (The game's own tests look for its pose, effect and part names written out as texts in the engine.)
/// </summary>
public class EngineKnowsNoGameTests
{
    public static TheoryData<string, string[]> EngineProjects => new()
    {
        { "src/Engine/Tugtown.Engine.csproj", [] },
        { "src/Engine.Window/Tugtown.Engine.Window.csproj", ["Tugtown.Engine"] },
    };

    [Theory]
    [MemberData(nameof(EngineProjects))]
    public void An_engine_project_refers_to_no_project_but_the_engines_own(string project, string[] allowed)
    {
        var file = Path.Combine(RepoSources.Root, project);
        var references = XDocument.Load(file).Descendants("ProjectReference")
            .Select(r => Path.GetFileNameWithoutExtension((string?)r.Attribute("Include") ?? ""))
            .Order(StringComparer.Ordinal);
        Assert.Equal(allowed, references);
    }

    [Fact]
    public void The_engines_assemblies_are_built_against_no_assembly_of_the_game_the_sdk_the_services_or_the_app()
    {
        // every assembly of the project is named Tugtown.* (the app's executable is "tugtown")
        foreach (var (assembly, allowed) in new[] { (typeof(World).Assembly, Array.Empty<string>()), (typeof(GameWindow).Assembly, ["Tugtown.Engine"]) })
        {
            var project = assembly.GetReferencedAssemblies().Select(a => a.Name ?? "")
                .Where(n => n.StartsWith("Tugtown", StringComparison.OrdinalIgnoreCase))
                .Order(StringComparer.Ordinal);
            Assert.Equal(allowed, project);
        }
    }
}
