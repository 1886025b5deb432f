using Tugtown.Engine;

namespace Tugtown.Tests.Game.Analytics;

/// <summary>Components that come to life with their settings already in place, as scene objects do.</summary>
internal static class Made
{
    public static T Live<T>(Action<T>? configure = null) where T : Component, new()
    {
        var go = new GameObject(typeof(T).Name);
        go.SetActive(false);
        var c = go.AddComponent<T>();
        configure?.Invoke(c);
        go.SetActive(true);
        return c;
    }
}
