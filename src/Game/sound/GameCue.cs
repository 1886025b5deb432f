using Tugtown.Engine;

namespace VARN;

/// <summary>One row of the game's sound design (<see cref="GameCues.Table"/>): the notice a cue answers, its kind and its sound.</summary>
/// <param name="Notice">The moment of play that starts it.</param>
/// <param name="Kind">What sort of sound it is, which bounds its length and loudness.</param>
/// <param name="Cue">The sound itself.</param>
public sealed record GameCue(GameNotice Notice, CueKind Kind, SoundCue Cue);
