using System.Collections;
using Tugtown.Engine;

namespace VARN;

/// <summary>A character that flashes its blink material when it says no (the player at its rope limit, a person of a world too high).</summary>
internal interface IBlinking
{
    /// <summary>The parts that take the blink.</summary>
    PartRenderer? BlinkParts { get; }

    /// <summary>The material of the flash.</summary>
    Material? BlinkMaterial { get; }

    /// <summary>The material the parts go back to.</summary>
    Material? UsualMaterial { get; }
}

/// <summary>The flash itself: the blink material, the usual one, twice, each for one wait.</summary>
internal static class Blinking
{
    public static IEnumerator Routine(IBlinking who, WaitForSeconds each)
    {
        Paint(who, who.BlinkMaterial);
        yield return each;
        Paint(who, who.UsualMaterial);
        yield return each;
        Paint(who, who.BlinkMaterial);
        yield return each;
        Paint(who, who.UsualMaterial);
    }

    private static void Paint(IBlinking who, Material? material)
    {
        if (who.BlinkParts is { } parts && material is not null)
        {
            parts.Material = material;
        }
    }
}
