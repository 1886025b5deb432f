using System.Collections;

namespace Tugtown.Engine;

/// <summary>
/// The children of a <see cref="Transform"/>, in order: a read-only view whose <c>foreach</c> allocates nothing
/// (walks of the hierarchy run every frame).
/// </summary>
public readonly struct TransformChildren : IReadOnlyList<Transform>
{
    private readonly List<Transform> _list;

    internal TransformChildren(List<Transform> list)
    {
        _list = list;
    }

    /// <summary>Number of children.</summary>
    public int Count => _list.Count;

    /// <summary>The child at <paramref name="index"/>.</summary>
    public Transform this[int index] => _list[index];

    /// <summary>An enumerator that walks the children without allocating.</summary>
    public List<Transform>.Enumerator GetEnumerator() => _list.GetEnumerator();

    IEnumerator<Transform> IEnumerable<Transform>.GetEnumerator() => _list.GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => _list.GetEnumerator();
}
