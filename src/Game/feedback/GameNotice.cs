namespace VARN;

/// <summary>
/// Moments of play that other parts of the game may answer (with a sound, say), raised where they happen
/// through <see cref="GameNotices.Raise"/>. They add to the game's own events and change none of them.
/// </summary>
public enum GameNotice
{
    /// <summary>A button was clicked or a toggle flipped.</summary>
    ButtonPressed,

    /// <summary>A level's start routine has begun.</summary>
    LevelStarting,

    /// <summary>The player's charm on a person passed another quarter of the attraction time.</summary>
    CharmProgress,

    /// <summary>A person has been charmed long enough and may be roped.</summary>
    PersonReady,

    /// <summary>The player bumped into a person who is not ready yet.</summary>
    NotYet,

    /// <summary>A person's launcher threw its rope to the player.</summary>
    RopeThrown,

    /// <summary>A thrown rope has reached its length and pulls.</summary>
    RopeTightened,

    /// <summary>A roped person went limp (the ragdoll took over).</summary>
    PersonLimp,

    /// <summary>A person passed the divider and glides into the warehouse.</summary>
    DeliveryGlide,

    /// <summary>A delivered person paid its reward.</summary>
    CashPaid,

    /// <summary>A currency counter rolled one step towards its new balance.</summary>
    CounterTick,

    /// <summary>A cash bundle was picked up.</summary>
    LootCash,

    /// <summary>A gold bundle was picked up.</summary>
    LootGold,

    /// <summary>A money bag was picked up.</summary>
    LootBag,

    /// <summary>A workout was bought at a gym station.</summary>
    GymPurchase,

    /// <summary>A gym station reached its total ("MAX").</summary>
    StationFull,

    /// <summary>Strength was added to the strength bar, short of full.</summary>
    BarFill,

    /// <summary>The strength bar is full: the world's unlock value is reached.</summary>
    BarFull,

    /// <summary>The character took its new look.</summary>
    Upgrade,

    /// <summary>The new-world panel opened.</summary>
    NewWorld,

    /// <summary>The consent dialog came up.</summary>
    ConsentShown,

    /// <summary>A full-screen ad came up.</summary>
    AdShown,

    /// <summary>A full-screen ad went away.</summary>
    AdClosed,
}
