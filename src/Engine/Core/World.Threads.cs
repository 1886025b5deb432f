namespace Tugtown.Engine;

public sealed partial class World
{
    // the world of this thread: the game's one thread sees one world; tests that run side by side each see theirs
    [ThreadStatic]
    private static World? _current;

    // the run this thread began last (see Begin): the next one ends it
    [ThreadStatic]
    private static World? _begun;

    /// <summary>The world that runs on this thread; a thread that has none yet gets a fresh one on the machine's clock.</summary>
    public static World Current => _current ?? StartOnThisThread();

    private static World StartOnThisThread() => _current = new World(new SystemClock());

    /// <summary>
    /// Begins a new run on this thread: a fresh world (see <see cref="World(IClock?)"/>) becomes the current one and
    /// is returned, and the world that this thread began before ends (see <see cref="Dispose"/>). A test case begins
    /// its own; the game begins one per run.
    /// </summary>
    public static World Begin(IClock? clock = null)
    {
        _begun?.Dispose();
        var world = new World(clock);
        _begun = world;
        world.MakeCurrent();
        return world;
    }

    /// <summary>Makes this world the current one of this thread, until another one is.</summary>
    public void MakeCurrent() => _current = this;

    /// <summary>
    /// Makes this world the current one of this thread until the returned scope is disposed; then the one that was
    /// current before is again (work handed to another thread runs in the world that handed it).
    /// </summary>
    public WorldScope Enter()
    {
        var previous = _current;
        if (previous == this)
        {
            // already current (every frame of a run): nothing to set, nothing to give back
            return default;
        }
        _current = this;
        return new WorldScope(previous);
    }

    internal static void Restore(World? previous) => _current = previous;
}
