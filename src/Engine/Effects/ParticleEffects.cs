namespace Tugtown.Engine;

/// <summary>
/// How a game makes its effects: a named child object with a <see cref="ParticleSystem"/> whose settings are
/// filled in before the object can wake, so that a looping effect knows it loops before it first plays.
/// </summary>
public static class ParticleEffects
{
    /// <summary>
    /// Makes the effect <paramref name="name"/> as a child of <paramref name="parent"/> (a live root when null; under
    /// a template it is a template too) with the settings <paramref name="configure"/> gives it.
    /// </summary>
    public static ParticleSystem Create(string name, Transform? parent, Action<ParticleSystem> configure)
    {
        ArgumentNullException.ThrowIfNull(configure);
        var go = new GameObject(name, parent);
        // configure before the effect can wake: a glow must know it loops before it first plays
        var wasActive = go.ActiveSelf;
        go.SetActive(false);
        var p = go.AddComponent<ParticleSystem>();
        configure(p);
        go.SetActive(wasActive);
        return p;
    }
}
