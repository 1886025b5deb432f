namespace Tugtown.Engine;

/// <summary>Small pictures made in code for UI shapes (soft-edged discs and rings), made once per world and shared in it.</summary>
public static class UiSprites
{
    private sealed class Made
    {
        public Sprite? Disc;
        public Sprite? Ring;
    }

    /// <summary>A white disc with a soft edge, 128 pixels across.</summary>
    public static Sprite Disc
    {
        get
        {
            var made = World.Current.Own<Made>();
            return made.Disc ??= Make("disc", 128, 0f);
        }
    }

    /// <summary>A white ring, 128 pixels across, its band an eighth of the diameter wide.</summary>
    public static Sprite Ring
    {
        get
        {
            var made = World.Current.Own<Made>();
            return made.Ring ??= Make("ring", 128, 0.75f);
        }
    }

    /// <summary>A white ring or disc of <paramref name="size"/> pixels; <paramref name="inner"/> is the hole's share of the radius (0: a disc).</summary>
    public static Sprite Make(string name, int size, float inner)
    {
        var tex = new Texture2D(size, size);
        var r = size * 0.5f;
        var p = tex.Pixels;
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                var dx = x + 0.5f - r;
                var dy = y + 0.5f - r;
                var d = MathF.Sqrt(dx * dx + dy * dy);
                var outer = Math.Clamp(r - 1f - d + 0.5f, 0f, 1f);
                var hole = inner > 0f ? Math.Clamp(d - inner * r + 0.5f, 0f, 1f) : 1f;
                var i = (y * size + x) * 4;
                p[i] = 255;
                p[i + 1] = 255;
                p[i + 2] = 255;
                p[i + 3] = (byte)(255f * outer * hole);
            }
        }
        tex.Apply();
        var s = Sprite.Create(tex);
        s.Name = name;
        return s;
    }
}
