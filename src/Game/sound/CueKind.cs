namespace VARN;

/// <summary>What sort of sound a cue is: how long and how loud it may be beside the others (the sound design's tests hold each kind to its bounds).</summary>
public enum CueKind
{
    /// <summary>A tiny, quiet tick that may come in quick runs (a button, a counter's step).</summary>
    Tick,

    /// <summary>The sound of one thing happening, under a second.</summary>
    Effect,

    /// <summary>A short tune for a milestone (a full bar, a new look, a new world).</summary>
    Jingle,
}
