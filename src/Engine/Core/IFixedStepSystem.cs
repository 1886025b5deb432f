namespace Tugtown.Engine;

/// <summary>Steps at each fixed step, after every FixedUpdate (physics, rope, contact notices).</summary>
public interface IFixedStepSystem
{
    /// <summary>Lower runs first.</summary>
    int Order { get; }

    /// <summary>Advances the system by one fixed step.</summary>
    void FixedStep(float dt);
}
