namespace Tugtown.Engine;

/// <summary>
/// A scene-wired object (an event's listener list, say) that must be copied with a template.
/// </summary>
public interface ISceneBound
{
    /// <summary>
    /// A copy for a new instance of the tree: <paramref name="map"/> turns a reference inside the original tree
    /// into the matching one of the copy.
    /// </summary>
    object CloneFor(Func<object, object> map);
}
