using System.Globalization;

namespace Tugtown.Engine;

/// <summary>
/// The kind and the range of values that a known preference key may hold. A stored value outside it is
/// brought into it when the store is read (with one warning), so that an edited save cannot hand the
/// game a value that it could never have written.
/// </summary>
public readonly record struct PrefRange(PrefKind Kind, double Min, double Max)
{
    /// <summary>A 32-bit integer from <paramref name="min"/> to <paramref name="max"/>.</summary>
    public static PrefRange Int(int min, int max) => new(PrefKind.Int, min, max);

    /// <summary>A float from <paramref name="min"/> to <paramref name="max"/>.</summary>
    public static PrefRange Float(float min, float max) => new(PrefKind.Float, min, max);

    /// <summary>Any string.</summary>
    public static PrefRange String() => new(PrefKind.String, 0, 0);

    /// <summary>The range as "min..max".</summary>
    public override string ToString() => Kind == PrefKind.String
        ? "any text"
        : Min.ToString(CultureInfo.InvariantCulture) + ".." + Max.ToString(CultureInfo.InvariantCulture);
}
