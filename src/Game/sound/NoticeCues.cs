using Tugtown.Engine;

namespace VARN;

/// <summary>
/// Which sound answers which notice: one line each. A notice that is not here makes no sound; a new one
/// gets its sound by adding its line (and, if it needs its own, a cue in <see cref="GameCues"/>).
/// </summary>
public static class NoticeCues
{
    /// <summary>The cue of each notice that has one.</summary>
    public static readonly IReadOnlyDictionary<GameNotice, SoundCue> Table = new Dictionary<GameNotice, SoundCue>
    {
        [GameNotice.ButtonPressed] = GameCues.Click,
        [GameNotice.CharmProgress] = GameCues.CharmTick,
        [GameNotice.PersonReady] = GameCues.CharmReady,
        [GameNotice.NotYet] = GameCues.NotYet,
        [GameNotice.RopeThrown] = GameCues.RopeThrow,
        [GameNotice.RopeTightened] = GameCues.RopeTight,
        [GameNotice.PersonLimp] = GameCues.GoLimp,
        [GameNotice.DeliveryGlide] = GameCues.Glide,
        [GameNotice.CashPaid] = GameCues.CashPaid,
        [GameNotice.CounterTick] = GameCues.CounterTick,
        [GameNotice.LootCash] = GameCues.LootCash,
        [GameNotice.LootGold] = GameCues.LootGold,
        [GameNotice.LootBag] = GameCues.LootBag,
        [GameNotice.GymPurchase] = GameCues.GymPurchase,
        [GameNotice.BarFill] = GameCues.BarFill,
        [GameNotice.BarFull] = GameCues.BarFull,
        [GameNotice.Upgrade] = GameCues.Upgrade,
        [GameNotice.NewWorld] = GameCues.NewWorld,
        [GameNotice.ConsentShown] = GameCues.ConsentChime,
        [GameNotice.AdShown] = GameCues.AdIn,
        [GameNotice.AdClosed] = GameCues.AdOut,
    };

    /// <summary>The cue of a notice, or null for one that makes no sound.</summary>
    public static SoundCue? For(GameNotice notice) => Table.TryGetValue(notice, out var cue) ? cue : null;
}
