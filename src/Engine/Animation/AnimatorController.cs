namespace Tugtown.Engine;

/// <summary>
/// The states an <see cref="Animator"/> can show and the state it starts in. A controller is a shared
/// definition (one per kind of character or panel); each animator keeps its own place in it.
/// </summary>
public sealed class AnimatorController
{
    private readonly List<AnimatorState> _states = new();

    /// <summary>Makes an empty controller.</summary>
    public AnimatorController(string name) => Name = name;

    /// <summary>A name for debugging.</summary>
    public string Name { get; }

    /// <summary>The state an animator starts in (the first state added when not set).</summary>
    public string? DefaultState { get; set; }

    /// <summary>Enabling the animator (or switching its object on) starts the default state from its beginning: a cut scene plays when enabled.</summary>
    public bool PlayOnEnable { get; set; }

    /// <summary>The states in the order they were added.</summary>
    public IReadOnlyList<AnimatorState> States => _states;

    /// <summary>Adds a state named <paramref name="name"/>; its trigger is the same name.</summary>
    public AnimatorState AddState(string name)
    {
        if (Find(Animator.StringToHash(name)) is not null)
        {
            throw new ArgumentException($"controller '{Name}' already has a state '{name}'", nameof(name));
        }
        var s = new AnimatorState(name);
        _states.Add(s);
        return s;
    }

    /// <summary>The state whose name hashes to <paramref name="hash"/>, or null.</summary>
    public AnimatorState? Find(int hash)
    {
        foreach (var s in _states)
        {
            if (s.Hash == hash)
            {
                return s;
            }
        }
        return null;
    }

    /// <summary>The state named <paramref name="name"/>, or null.</summary>
    public AnimatorState? Find(string name) => Find(Animator.StringToHash(name));

    internal AnimatorState? Default => DefaultState is { } d ? Find(d) : _states.Count > 0 ? _states[0] : null;
}
