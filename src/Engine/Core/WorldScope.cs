namespace Tugtown.Engine;

/// <summary>Makes a world the current one of its thread until disposed (see <see cref="World.Enter"/>).</summary>
public readonly struct WorldScope : IDisposable
{
    private readonly World? _previous;
    private readonly bool _entered;

    internal WorldScope(World? previous)
    {
        _previous = previous;
        _entered = true;
    }

    /// <summary>Makes the world that was current before the current one again (nothing, when it already was).</summary>
    public void Dispose()
    {
        if (_entered)
        {
            World.Restore(_previous);
        }
    }
}
