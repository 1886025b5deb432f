namespace Tugtown.Engine;

/// <summary>Yielded by a routine: resume at the end of this frame, after drawing. Use <see cref="Instance"/>.</summary>
public sealed class WaitForEndOfFrame
{
    /// <summary>The shared instance.</summary>
    public static readonly WaitForEndOfFrame Instance = new();
}
