/*
 * Boots each of the five worlds and follows its name through three labels of the WorldTitle
 * component, which sits on the same object as the UIManager. The start card and the next world's
 * name are checked right after the boot; the banner appears only once the game has been started
 * and must be gone after its set time.
 */
using Tugtown.Engine;
using Tugtown.Tests.Game.Levelflow;
using VARN;

namespace Tugtown.Tests.Game.Ui;

/// <summary>The world's name on the start card, on the banner when the level starts, and on the new-world panel.</summary>
public class WorldTitleTests
{
    /// <summary>
    /// The last world has no successor, so its row expects its own name as the next one.
    /// </summary>
    [Theory]
    [InlineData(1, "Harbour Town", "Desert Oasis")]
    [InlineData(2, "Desert Oasis", "Autumn Hills")]
    [InlineData(3, "Autumn Hills", "Snow Peak")]
    [InlineData(4, "Snow Peak", "Neon City")]
    [InlineData(5, "Neon City", "Neon City")]
    public void The_start_card_names_the_world_the_banner_shows_it_at_the_start_and_the_new_world_panel_names_the_next(int world, string name, string next)
    {
        RealScenes.Fresh(world, world);
        RealScenes.BootToLevel();
        var title = UIManager.Instance!.GetComponent<WorldTitle>()!;
        Assert.Equal(name, title.startCardName!.Value);
        Assert.True(title.startCardName.GameObject.ActiveInHierarchy);
        Assert.Equal(next, title.nextWorldName!.Value);
        Assert.False(title.BannerShowing);

        RealScenes.InNextFrame(Gameplay.Instance!.StartGame);
        Assert.True(title.BannerShowing);
        Assert.Equal(name, title.bannerName!.Value);
        // A tenth of a second beyond the banner's own length, so the check falls after its end and
        // not on it.
        Frames.RunSeconds(WorldTitle.BannerSeconds + 0.1);
        Assert.False(title.BannerShowing, "the banner goes after a moment");
    }
}
