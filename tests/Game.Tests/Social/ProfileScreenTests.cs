/*
 * Drives the profile screen on a real booted level through taps at screen positions, from the
 * badge to login, share and close, and again after the level is reloaded. The constructor must
 * begin the world before it sets the data folder and attaches the input, and only then boots the
 * level and taps the start screen away. Each case has a data folder of its own, which Dispose
 * deletes.
 */
using System.Numerics;
using Tugtown.Engine;
using Tugtown.Services;
using Tugtown.Tests.Game.Levelflow;
using VARN;

namespace Tugtown.Tests.Game.Social;

public sealed class ProfileScreenTests : IDisposable
{
    /// <summary>
    /// A new name for each case, so that a profile stored by one cannot turn up in another.
    /// </summary>
    private readonly string _dataDir = Path.Combine(Path.GetTempPath(), "tugtown-profile-" + Guid.NewGuid().ToString("N"));
    private readonly ScriptedInput _input;

    public ProfileScreenTests()
    {
        RealScenes.Fresh(1, 3);
        // the data folder is the world's: set once the case's world has begun
        Application.PersistentDataPath = _dataDir;
        PlayerPrefs.SetInt("tut_show", 1);
        _input = ScriptedInput.Attach();
        RealScenes.BootToLevel();
        TapToStart();
    }

    // the player taps the start screen; the tutorial was seen before
    private void TapToStart()
    {
        Tap(World.Current.FindAll<RectTransform>().Single(r => r.Name == "TapArea"));
        Frames.RunSeconds(2.5);
    }

    public void Dispose()
    {
        // The folder is there only if something was written during the case, and deleting a
        // missing one would throw.
        if (Directory.Exists(_dataDir))
        {
            Directory.Delete(_dataDir, recursive: true);
        }
    }

    // a tap where the widget shows on screen (input pixels are y up, like canvas units)
    private void Tap(Component widget)
    {
        var canvas = widget.GetComponentInParent<Canvas>()!;
        // The centre in canvas units times the scale gives input pixels: (100, 50) at scale 2 is
        // tapped at (200, 100).
        var at = widget.GetComponent<RectTransform>()!.GetCanvasRect().Center * canvas.ScaleFactor;
        _input.Tap(at);
        Frames.Run(3);
    }

    /// <summary>
    /// Finds hidden widgets too; Single throws if the name is missing or used twice.
    /// </summary>
    private static Component Child(string name) => SocialProfileScreen.Instance!.GetComponentsInChildren<RectTransform>(includeInactive: true).Single(r => r.Name == name);

    [Fact]
    public void The_profile_badge_opens_the_screen_where_the_player_logs_in_shares_and_closes_it()
    {
        var badge = UIManager.Instance!.playerProfile!;
        Assert.True(badge.ActiveInHierarchy, "the level start shows the badge");
        var screen = SocialProfileScreen.Instance!;
        Assert.False(screen.IsOpen);

        Tap(badge.GetComponent<RectTransform>()!);
        Assert.True(screen.IsOpen);

        Tap(Child("LoginButton"));
        Frames.RunSeconds(0.5);
        var facebook = FacebookManager.Instance!;
        var account = BuildSettings.Current.SocialTestAccount;
        Assert.Equal(account.Name, facebook.userName!.Value);
        Assert.Equal(account.Email, facebook.userEmail!.Value);
        Assert.NotNull(facebook.userProfilePicture!.Sprite);

        Tap(Child("ShareButton"));
        Frames.RunSeconds(0.3);
        Assert.Equal("ShareLink success!", facebook.errorDisplay!.Value);
        // Single also checks that one tap made exactly one journal entry.
        Assert.Equal(BuildSettings.Current.ShareLink, EventJournal.Of(SocialService.Name, "ShareLink").Single().Get("link"));

        Tap(Child("CloseButton"));
        Assert.False(screen.IsOpen);
    }

    [Fact]
    public void The_screen_and_its_stored_profile_are_there_again_in_the_next_world()
    {
        FacebookManager.Instance!.LogInFacebook();
        Frames.RunSeconds(0.5);
        RealScenes.InNextFrame(() => Gameplay.Instance!.LoadAgain());
        Frames.RunSeconds(0.5);
        TapToStart();
        var facebook = FacebookManager.Instance;
        // Blanked so that the name checked at the end can only have been filled in again by
        // opening the screen.
        facebook.userName!.Value = "";

        Tap(UIManager.Instance!.playerProfile!.GetComponent<RectTransform>()!);

        Assert.True(SocialProfileScreen.Instance!.IsOpen);
        Assert.Equal(BuildSettings.Current.SocialTestAccount.Name, facebook.userName.Value);
    }
}
