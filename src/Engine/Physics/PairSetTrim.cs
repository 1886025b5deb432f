using System.Reflection;
using Jitter2.Collision;

namespace Tugtown.Engine;

/// <summary>
/// Keeps the physics library's set of overlapping pairs small. The set never holds fewer than 16,384 slots and
/// every simulation step walks all of them, which costs about 20 µs a step even in a town where a handful of
/// pairs overlap — more than the rest of the step. The set is a plain open-addressing table that grows by itself
/// when pairs arrive and can be resized with its pairs kept, so the world starts it small and shrinks it back
/// after a crowd has gone. When the library's inner layout is not the one expected, nothing is changed and the
/// step simply keeps its cost (<see cref="IsAvailable"/> is false).
/// </summary>
internal static class PairSetTrim
{
    /// <summary>The fewest slots the set is shrunk to.</summary>
    public const int SmallestSize = 256;

    private static readonly FieldInfo? _pairsField =
        typeof(DynamicTree).GetField("potentialPairs", BindingFlags.NonPublic | BindingFlags.Instance);

    // the set's type named as it is, so that a trimmed build keeps the method it looks up
    private static readonly MethodInfo? _resizeMethod =
        Type.GetType("Jitter2.Collision.PairHashSet, Jitter2") is { } setType && setType == _pairsField?.FieldType
            ? setType.GetMethod("Resize", BindingFlags.NonPublic | BindingFlags.Public | BindingFlags.Instance, [typeof(int)])
            : null;

    /// <summary>True when the set can be resized here.</summary>
    public static bool IsAvailable => _resizeMethod is not null;

    /// <summary>The slot count a set holding <paramref name="count"/> pairs is shrunk to: a quarter full at most.</summary>
    public static int TargetSize(int count)
    {
        var size = SmallestSize;
        while (size < count * 4)
        {
            size *= 2;
        }
        return size;
    }

    /// <summary>Shrinks the tree's pair set when it is at least four times larger than its pairs need; true when it did.</summary>
    public static bool Trim(DynamicTree tree)
    {
        if (_resizeMethod is null || _pairsField!.GetValue(tree) is not { } pairs)
        {
            return false;
        }
        var (size, count) = tree.HashSetInfo;
        var target = TargetSize(count);
        if (size < target * 4)
        {
            return false;
        }
        try
        {
            // a resize is rare (a crowd has come or gone); its argument is its own, as worlds step side by side
            _resizeMethod.Invoke(pairs, [target]);
        }
        catch (TargetInvocationException)
        {
            return false;
        }
        return true;
    }
}
