using Tugtown.Engine;

namespace Tugtown.Services;

/// <summary>
/// The stand-ins' home in the world: one object kept across scene loads whose component delivers the
/// services' answers on the main thread, each after its latency in real seconds.
/// </summary>
public sealed class ServiceHost : Component
{
    private readonly List<(double Due, long Order, Action Act)> _pending = new();
    private readonly List<(double Due, long Order, Action Act)> _due = new();
    private long _order;

    /// <summary>The current world's host, made on first use.</summary>
    public static ServiceHost Instance
    {
        get
        {
            var world = World.Current;
            var host = world.Get<ServiceHost>();
            if (!Exists(host))
            {
                var go = new GameObject("Services");
                DontDestroyOnLoad(go);
                host = world.Set(go.AddComponent<ServiceHost>());
            }
            return host;
        }
    }

    /// <summary>Answers waiting to be delivered.</summary>
    public static int PendingCount => World.Current.Get<ServiceHost>() is { IsAlive: true } host ? host._pending.Count : 0;

    /// <summary>Runs <paramref name="act"/> on the main thread once <paramref name="seconds"/> of real time have passed (at the earliest next frame).</summary>
    public static void After(float seconds, Action act)
    {
        var host = Instance;
        host._pending.Add((Time.RealtimeSinceStartupDouble + Math.Max(0f, seconds), host._order++, act));
    }

    /// <inheritdoc />
    protected override void Update()
    {
        if (_pending.Count == 0)
        {
            return;
        }
        var now = Time.RealtimeSinceStartupDouble;
        _due.Clear();
        for (var i = _pending.Count - 1; i >= 0; i--)
        {
            if (_pending[i].Due <= now + 1e-9)
            {
                _due.Add(_pending[i]);
                _pending.RemoveAt(i);
            }
        }
        _due.Sort(static (a, b) => a.Due != b.Due ? a.Due.CompareTo(b.Due) : a.Order.CompareTo(b.Order));
        foreach (var (_, _, act) in _due)
        {
            try
            {
                act();
            }
            catch (Exception e)
            {
                Log.Error($"A service callback failed: {e}");
            }
        }
    }
}
