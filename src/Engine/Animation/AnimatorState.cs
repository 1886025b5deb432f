using System.Numerics;

namespace Tugtown.Engine;

/// <summary>
/// A state of an <see cref="AnimatorController"/>: a procedural pose over named parts, entered when the trigger
/// of its name is set. A state with a <see cref="Duration"/> ends after it: it goes on to <see cref="Next"/>,
/// or holds its last pose, and switches its object off when <see cref="DeactivateAtEnd"/> is set.
/// </summary>
public sealed class AnimatorState
{
    private readonly List<PartMotion> _motions = new();

    internal AnimatorState(string name)
    {
        Name = name;
        Hash = Animator.StringToHash(name);
    }

    /// <summary>The state's name, which is also the trigger that enters it.</summary>
    public string Name { get; }

    /// <summary><see cref="Animator.StringToHash"/> of the name.</summary>
    public int Hash { get; }

    /// <summary>Seconds until the state ends (0: it runs until another trigger).</summary>
    public float Duration { get; set; }

    /// <summary>The state that follows when the duration ends (null: hold the last pose).</summary>
    public string? Next { get; set; }

    /// <summary>Seconds over which the pose blends in from the pose shown before.</summary>
    public float BlendIn { get; set; } = 0.15f;

    /// <summary>Switch the animator's object off when the duration ends (a panel's exit).</summary>
    public bool DeactivateAtEnd { get; set; }

    /// <summary>The moving channels.</summary>
    public IReadOnlyList<PartMotion> Motions => _motions;

    /// <summary>Adds a motion and returns it.</summary>
    public PartMotion Add(PartMotion motion)
    {
        _motions.Add(motion);
        return motion;
    }

    /// <summary>Turns <paramref name="part"/> to <paramref name="pose"/> degrees (over <paramref name="ramp"/> s) and swings it by <paramref name="swing"/> at <paramref name="frequency"/> Hz.</summary>
    public AnimatorState Rotate(string part, Vector3 pose, Vector3 swing = default, float frequency = 0f, float phase = 0f, float ramp = 0f)
    {
        Add(new PartMotion(part, MotionChannel.Rotation) { Offset = pose, Swing = swing, Frequency = frequency, Phase = phase, RampTime = ramp });
        return this;
    }

    /// <summary>Moves <paramref name="part"/> by <paramref name="offset"/> (over <paramref name="ramp"/> s) with a swing on top.</summary>
    public AnimatorState Move(string part, Vector3 offset, Vector3 swing = default, float frequency = 0f, float phase = 0f, float ramp = 0f)
    {
        Add(new PartMotion(part, MotionChannel.Position) { Offset = offset, Swing = swing, Frequency = frequency, Phase = phase, RampTime = ramp });
        return this;
    }

    /// <summary>Drives <paramref name="channel"/> of <paramref name="part"/> through <paramref name="keys"/>.</summary>
    public AnimatorState Keys(string part, MotionChannel channel, params Keyframe[] keys)
    {
        Add(new PartMotion(part, channel) { Keys = keys });
        return this;
    }
}
