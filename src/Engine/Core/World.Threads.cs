// the one place work is handed to another thread: each way in enters this world there first
#pragma warning disable RS0030
using System.Runtime.CompilerServices;

namespace Tugtown.Engine;

public sealed partial class World
{
    // the world of this thread: the game's one thread sees one world; tests that run side by side each see theirs
    [ThreadStatic]
    private static World? _current;

    // the run this thread began last (see Begin): the next one ends it
    [ThreadStatic]
    private static World? _begun;

    /// <summary>
    /// The world that runs on this thread. A thread that never entered one has none, and asking there throws
    /// (<see cref="InvalidOperationException"/>): a run's state read from the wrong thread would otherwise be an
    /// empty world's (cash 0, no objects) with nothing said. A thread enters a world by <see cref="Begin"/>,
    /// <see cref="Enter"/> or <see cref="MakeCurrent"/>; work for another thread goes through <see cref="Run(Action)"/>.
    /// </summary>
    public static World Current => _current ?? NoWorld();

    // apart from Current, so that the look-up itself stays small enough to be inlined
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static World NoWorld() => throw new InvalidOperationException(
        $"no world on thread {Environment.CurrentManagedThreadId}: begin one (World.Begin()), enter one (using var scope = world.Enter()), or hand the work to one (world.Run(...))");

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

    /// <summary>
    /// Runs <paramref name="work"/> on a worker of the thread pool, inside this world: it is entered there for the
    /// work and left after, so the worker's static views (<see cref="Log"/>, <see cref="Time"/>, the registries)
    /// show this world. The task ends with the work, its fault included. The one way work is handed to another
    /// thread (the build refuses <c>Task.Run</c>, <c>new Thread</c> and the pool's own queue elsewhere).
    /// </summary>
    public Task Run(Action work)
    {
        ArgumentNullException.ThrowIfNull(work);
        return Task.Run(() =>
        {
            using var scope = Enter();
            work();
        });
    }

    /// <summary>As <see cref="Run(Action)"/>, for work that gives a result.</summary>
    public Task<T> Run<T>(Func<T> work)
    {
        ArgumentNullException.ThrowIfNull(work);
        return Task.Run(() =>
        {
            using var scope = Enter();
            return work();
        });
    }

    /// <summary>
    /// Starts a background thread of its own, named <paramref name="name"/>, that runs <paramref name="work"/>
    /// inside this world. Only for work that must not be a task: a fault here is the thread's unhandled exception
    /// and ends the process, where <see cref="Run(Action)"/> would keep it in its task.
    /// </summary>
    public Thread RunOnOwnThread(string name, Action work)
    {
        ArgumentNullException.ThrowIfNull(work);
        var thread = new Thread(() =>
        {
            using var scope = Enter();
            work();
        })
        { IsBackground = true, Name = name };
        thread.Start();
        return thread;
    }
}
