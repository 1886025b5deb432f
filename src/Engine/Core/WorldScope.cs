namespace Tugtown.Engine;

/// <summary>Makes a world the current one of its thread until disposed (see <see cref="World.Enter"/>).</summary>
public readonly struct WorldScope : IDisposable
{
    private readonly World? _previous;

    internal WorldScope(World? previous) => _previous = previous;

    /// <summary>Makes the world that was current before the current one again.</summary>
    public void Dispose() => World.Restore(_previous);
}
