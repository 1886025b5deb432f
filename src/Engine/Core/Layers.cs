namespace Tugtown.Engine;

/// <summary>Named layers (at most 32) for ray casts and collision filtering; the names are the current world's.</summary>
public static class Layers
{
    private sealed class Names
    {
        public readonly string?[] Of = new string?[32];

        public Names()
        {
            Of[0] = "Default";
            Of[1] = "TransparentFX";
            Of[2] = "Ignore Raycast";
            Of[5] = "UI";
        }
    }

    private static string?[] NameTable => World.Current.Own<Names>().Of;

    /// <summary>The "Default" layer.</summary>
    public const int Default = 0;

    /// <summary>The "Ignore Raycast" layer: ray casts with the default mask skip it.</summary>
    public const int IgnoreRaycast = 2;

    /// <summary>Every layer but "Ignore Raycast".</summary>
    public const int DefaultRaycastLayers = ~(1 << IgnoreRaycast);

    /// <summary>The index of a named layer, adding it to the first free slot if it is new; -1 when all are taken.</summary>
    public static int NameToLayer(string name)
    {
        var names = NameTable;
        for (var i = 0; i < 32; i++)
        {
            if (names[i] == name)
            {
                return i;
            }
        }
        for (var i = 8; i < 32; i++)
        {
            if (names[i] is null)
            {
                names[i] = name;
                return i;
            }
        }
        return -1;
    }

    /// <summary>The name of a layer, or "" when unnamed.</summary>
    public static string LayerToName(int layer) => layer is >= 0 and < 32 ? NameTable[layer] ?? "" : "";

    /// <summary>A mask of the named layers.</summary>
    public static int GetMask(params string[] names)
    {
        var mask = 0;
        foreach (var n in names)
        {
            var l = NameToLayer(n);
            if (l >= 0)
            {
                mask |= 1 << l;
            }
        }
        return mask;
    }
}
