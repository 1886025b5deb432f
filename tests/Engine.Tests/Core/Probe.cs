/*
 * Records lifecycle calls as "Label.Method" strings in call order, so probes given the same list
 * show how their calls interleave; Host is a bare component that tests start routines on.
 */
using Tugtown.Engine;

namespace Tugtown.Tests.Engine.Core;

/// <summary>A component that writes every lifecycle call it gets into a shared journal.</summary>
internal class Probe : Component
{
    public List<string> Journal { get; set; } = new();

    public string Label { get; set; } = "p";

    public Action<Probe>? OnUpdate { get; set; }

    protected override void Awake() => Journal.Add($"{Label}.Awake");

    protected override void OnEnable() => Journal.Add($"{Label}.OnEnable");

    protected override void Start() => Journal.Add($"{Label}.Start");

    /// <summary>
    /// Fixed steps are counted here and leave no journal line, so an expected journal does not
    /// depend on how many of them a frame runs.
    /// </summary>
    public int FixedSteps { get; private set; }

    protected override void FixedUpdate() => FixedSteps++;

    protected override void Update()
    {
        // The entry goes in before the callback, so whatever OnUpdate journals comes after this
        // probe's own line.
        Journal.Add($"{Label}.Update");
        OnUpdate?.Invoke(this);
    }

    protected override void LateUpdate() => Journal.Add($"{Label}.LateUpdate");

    protected override void OnDisable() => Journal.Add($"{Label}.OnDisable");

    protected override void OnDestroy() => Journal.Add($"{Label}.OnDestroy");
}

/// <summary>A component whose only job is to host routines.</summary>
internal sealed class Host : Component
{
    public static Host Make(string name = "host") => new GameObject(name).AddComponent<Host>();
}
