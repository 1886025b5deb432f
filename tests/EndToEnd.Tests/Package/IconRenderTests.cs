/*
 * Compares the icon files in the repository with the list of sizes, by name and by the size in
 * each PNG header, and looks for each one in the build's output.
 */
namespace Tugtown.Tests.EndToEnd.Package;

/// <summary>The renders of the icon's drawing kept in assets/icons (the window's icons; packaging/icons/render.sh makes them).</summary>
public sealed class IconRenderTests
{
    private static readonly int[] Sizes = [16, 24, 32, 48, 64, 128, 256];

    [Fact]
    public void Every_size_is_rendered_at_its_size_and_reaches_the_games_assets()
    {
        var folder = Path.Combine(Repo.Root, "assets", "icons");
        // Both sides are sorted the same way because directory order is not fixed; a missing size
        // and an extra tugtown-*.png both fail.
        Assert.Equal(
            Sizes.Select(s => $"tugtown-{s}.png").Order(StringComparer.Ordinal),
            Directory.GetFiles(folder, "tugtown-*.png").Select(Path.GetFileName).Order(StringComparer.Ordinal));
        foreach (var size in Sizes)
        {
            Assert.Equal((size, size), PngSize.Of(Path.Combine(folder, $"tugtown-{size}.png")));
            Assert.True(File.Exists(Path.Combine(AppContext.BaseDirectory, "assets", "icons", $"tugtown-{size}.png")), $"the build's assets lack the {size} px icon");
        }
    }
}
