namespace Tugtown.Engine;

/// <summary>Named layers (at most 32) for ray casts and collision filtering.</summary>
public static class Layers
{
    private static readonly string[] _names = new string[32];

    static Layers()
    {
        _names[0] = "Default";
        _names[1] = "TransparentFX";
        _names[2] = "Ignore Raycast";
        _names[5] = "UI";
    }

    /// <summary>The "Default" layer.</summary>
    public const int Default = 0;

    /// <summary>The "Ignore Raycast" layer: ray casts with the default mask skip it.</summary>
    public const int IgnoreRaycast = 2;

    /// <summary>Every layer but "Ignore Raycast".</summary>
    public const int DefaultRaycastLayers = ~(1 << IgnoreRaycast);

    /// <summary>The index of a named layer, adding it to the first free slot if it is new; -1 when all are taken.</summary>
    public static int NameToLayer(string name)
    {
        for (var i = 0; i < 32; i++)
        {
            if (_names[i] == name)
            {
                return i;
            }
        }
        for (var i = 8; i < 32; i++)
        {
            if (_names[i] is null)
            {
                _names[i] = name;
                return i;
            }
        }
        return -1;
    }

    /// <summary>The name of a layer, or "" when unnamed.</summary>
    public static string LayerToName(int layer) => layer is >= 0 and < 32 ? _names[layer] ?? "" : "";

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
