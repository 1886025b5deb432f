/*
 * Checks sounds by cue name in two ways: each notice raised alone against its row in
 * GameCues.Table, and named moments acted out on a real level against the list in GameEvents.
 * Heard collects the cues started, and Take hands them over and empties the collection, so a call
 * just before the action throws away earlier sounds. The texts in GameEvents are the link to Act,
 * whose switch must have a case for each. A further case follows the music from world to world,
 * under an ad and back to the loader.
 */
using Tugtown.Engine;
using Tugtown.Services;
using Tugtown.Tests.Game.Levelflow;
using VARN;

namespace Tugtown.Tests.Game.Sound;

/// <summary>
/// Which sound answers which moment of play: every notice starts the cue of its row in the sound design and
/// nothing else, and the game's own events driven on a real level each start the cues a player must hear and
/// nothing else (or nothing at all, for those that make no sound).
/// </summary>
public class CueTableTests
{
    public CueTableTests() => World.Begin();

    /// <summary>
    /// Built from the enum itself, so a notice added later is tested without touching this class.
    /// </summary>
    public static TheoryData<GameNotice> EveryNotice => new(Enum.GetValues<GameNotice>());

    [Theory]
    [MemberData(nameof(EveryNotice))]
    public void Each_notice_starts_the_cue_of_its_row_and_only_that_and_one_without_a_row_nothing(GameNotice notice)
    {
        var heard = Heard.Install();
        Frames.Step();
        // Drops whatever the first frame started, so that only the raised notice is heard below.
        heard.Take();
        GameNotices.Raise(notice);
        // Throws if two rows share a notice, so this also holds the table to one row for each; a
        // notice with no row gives null and must be silent.
        var row = GameCues.Table.SingleOrDefault(r => r.Notice == notice);
        Assert.Equal(row is null ? [] : [row.Cue.Name], heard.Take());
    }

    /// <summary>
    /// The order of the cues counts: they are compared as a sequence, in the order first heard. An
    /// empty list means the moment must make no sound.
    /// </summary>
    public static readonly TheoryData<string, string[]> GameEvents = new()
    {
        { "a cash bundle picked up", ["loot-cash"] },
        { "a gold bundle picked up", ["loot-gold"] },
        { "a money bag picked up", ["loot-bag"] },
        { "a body that is no loot touched", [] },
        { "a person charmed until ready", ["charm-tick", "charm-ready"] },
        { "a person bumped before ready", ["not-yet"] },
        { "a roped person going limp", ["go-limp"] },
        { "a person's rig switched back to animated", [] },
        { "a person through the divider", ["glide"] },
        { "a collider without a tag entered", [] },
        { "the glide's end paying", ["cash-paid", "counter-tick"] },
        { "a button clicked", ["click"] },
        { "a button that cannot be pressed clicked", [] },
        { "strength short of full", ["bar-fill"] },
        { "strength that fills the bar", ["bar-full"] },
        { "the new look", ["click", "upgrade"] },
        { "the new-world panel", ["new-world"] },
        { "the level-complete panel", [] },
        { "an ad shown and closed", ["ad-in", "click", "ad-out"] },
        { "the consent dialog", ["consent-chime"] },
    };

    [Theory]
    [MemberData(nameof(GameEvents))]
    public void A_moment_of_play_on_a_real_level_starts_its_cues_and_nothing_else(string moment, string[] cues)
    {
        RealScenes.Fresh(1, 3);
        PlayerPrefs.SetInt("tut_show", 1);
        // Installed after Fresh has begun the world anew and before the level boots.
        var heard = Heard.Install();
        RealScenes.BootToLevel();
        RealScenes.InNextFrame(() => UIManager.Instance!.OnGameStartEvent.Invoke());
        // Act takes the first person in this list, so it cannot run before someone has been
        // placed.
        Assert.True(Frames.RunUntil(() => SpawnManager.Instance!.vehicles.Count > 0, 10), "the level places its people");
        Frames.RunSeconds(0.5);
        // The sounds of the level's start are dropped here; what is compared below comes from Act
        // alone.
        heard.Take();

        // Repeats are folded by Distinct, so a person who ticks several times while being charmed
        // still gives just "charm-tick", "charm-ready".
        Act(moment);

        // the cash counter rolls after every credit; its ticks count only where the row asks for them
        Assert.Equal(cues, heard.Take().Where(c => c != "counter-tick" || cues.Contains("counter-tick")).Distinct());
    }

    [Fact]
    public void Each_world_plays_its_tune_which_gives_way_to_the_next_worlds_and_an_ad_ducks_it()
    {
        RealScenes.Fresh(1, 1);
        Heard.Install();
        RealScenes.BootToLevel();
        var mixer = AudioSystem.Current.Mixer;
        Assert.Same(WorldTunes.Harbour, mixer.Music);
        SceneManager.LoadScene("Level2");
        Frames.RunSeconds(0.5);
        Assert.Same(WorldTunes.Desert, mixer.Music);

        AdMediationService.Simulation.CloseAfterSeconds = 0.1f;
        AdMediationService.LoadInterstitial("ad unit");
        Frames.RunSeconds(1);
        AdMediationService.ShowInterstitial("ad unit");
        Frames.RunSeconds(0.3);
        Assert.True(mixer.Ducked, "the tune is lowered under the ad");
        // Closed by its button, after which a single step must be enough to lift the ducking and
        // leave the same tune playing.
        RealScenes.InNextFrame(() => AdMediationService.ShowingAd!.CloseButton.Press());
        Frames.Step();
        Assert.False(mixer.Ducked);
        Assert.Same(WorldTunes.Desert, mixer.Music);

        SceneManager.LoadScene(GameScenes.Loader);
        Frames.Step();
        // The loader has no tune of its own, so the desert one must stop and not carry over.
        Assert.Null(mixer.Music);
    }

    /// <summary>
    /// Acts out one moment of GameEvents on the running level. Most actions go through InNextFrame,
    /// and the wait at the end gives cues that start a little later time to be heard.
    /// </summary>
    private static void Act(string moment)
    {
        var player = PlayerController.Instance!;
        var person = SpawnManager.Instance!.vehicles[0];
        switch (moment)
        {
            case "a cash bundle picked up":
            case "a gold bundle picked up":
            case "a money bag picked up":
                // The kind is read from the text itself: "a gold bundle picked up" contains "gold"
                // and gives GOLD, and the money bag, with neither word, falls through to BAG.
                var kind = moment.Contains("cash") ? LootItemType.CASH : moment.Contains("gold") ? LootItemType.GOLD : LootItemType.BAG;
                var loot = new GameObject("loot") { Tag = "LOOT" };
                loot.AddComponent<Loot>().lootItemType = kind;
                RealScenes.InNextFrame(() => player.TouchStarted(loot));
                break;
            case "a body that is no loot touched":
                RealScenes.InNextFrame(() => player.TouchStarted(new GameObject("a bench")));
                break;
            case "a person charmed until ready":
                // One second of charm is needed, and the player is put 1.5 units away for 1.3 s,
                // enough to become ready with a little to spare.
                person.attractionTime = 1f;
                player.playerObject!.Transform.Position = person.Transform.Position + new System.Numerics.Vector3(1.5f, 0f, 0f);
                Frames.RunSeconds(1.3);
                Assert.True(person.isReadyToAttach);
                break;
            case "a person bumped before ready":
                // Far longer than the case runs, so the person cannot become ready before the
                // bump.
                person.attractionTime = 100f;
                RealScenes.InNextFrame(() => person.NotYet());
                break;
            case "a roped person going limp":
                RealScenes.InNextFrame(() => person.DoRagdoll(true));
                break;
            case "a person's rig switched back to animated":
                RealScenes.InNextFrame(() => person.DoRagdoll(false));
                break;
            case "a person through the divider":
                var divider = GameObject.FindWithTag("DIVIDER")!.GetComponent<Collider>()!;
                RealScenes.InNextFrame(() => person.TriggerEnter(divider));
                break;
            case "a collider without a tag entered":
                var plain = new GameObject("plain").AddComponent<BoxCollider>();
                RealScenes.InNextFrame(() => person.TriggerEnter(plain));
                break;
            case "the glide's end paying":
                // The person is its own target, so the glide has no distance to cover. The routine
                // is started directly and not through the divider, which is why the row expects no
                // "glide".
                person.targetTrans = person.Transform;
                RealScenes.InNextFrame(() => person.StartRoutine(person.MovetoWarehouseRoutine()));
                Frames.RunSeconds(1.5);
                break;
            case "a button clicked":
                RealScenes.InNextFrame(() => PauseMenu.Instance!.hudButton!.Press());
                break;
            case "a button that cannot be pressed clicked":
                var locked = PauseMenu.Instance!.hudButton!;
                locked.Interactable = false;
                RealScenes.InNextFrame(() => locked.Press());
                break;
            case "strength short of full":
                RealScenes.InNextFrame(() => StrengthManager.Instance!.UpdateCurrentStrength(1));
                break;
            case "strength that fills the bar":
                // Adds the whole of the maximum, so the bar fills whatever it held before; the
                // case above adds 1 and stays short.
                RealScenes.InNextFrame(() => StrengthManager.Instance!.UpdateCurrentStrength(StrengthManager.Instance.maxStrenght));
                break;
            case "the new look":
                UIManager.Instance!.CharacterUpgradePanel();
                RealScenes.InNextFrame(() => UIManager.Instance!.upgradeNextButton!.Press());
                // Long enough for "upgrade" to follow the button's own "click".
                Frames.RunSeconds(0.8);
                break;
            case "the new-world panel":
                RealScenes.InNextFrame(() => UIManager.Instance!.NewWorldUnlock());
                break;
            case "the level-complete panel":
                RealScenes.InNextFrame(() => UIManager.Instance!.ShowLevelComplete());
                break;
            case "an ad shown and closed":
                AdMediationService.Simulation.CloseAfterSeconds = 0.1f;
                AdMediationService.LoadInterstitial("ad unit");
                // Time for the ad to load before it is shown.
                Frames.RunSeconds(3);
                AdMediationService.ShowInterstitial("ad unit");
                // Longer than the 0.1 s set above, so the ad may be closed when the button is
                // pressed.
                Frames.RunSeconds(0.5);
                Assert.True(AdMediationService.IsShowingFullScreenAd);
                RealScenes.InNextFrame(() => AdMediationService.ShowingAd!.CloseButton.Press());
                break;
            case "the consent dialog":
                var open = false;
                Overlays.ConsentOpen = () => open;
                // One frame with the dialog closed comes first, so that the chime answers its
                // opening; the frames at the end of the method are the ones that see it open.
                Frames.Step();
                open = true;
                break;
            default:
                // A row whose text has no case fails here, where otherwise a row that expects
                // silence would pass without anything having been done.
                throw new ArgumentException(moment);
        }
        Frames.RunSeconds(0.1);
    }
}
