using System.Numerics;
using Tugtown.Engine;

namespace VARN;

/// <summary>
/// The crown of a tree that hangs low enough to reach a person dragged underneath it (a pine's lowest boughs,
/// a small tree's round top, a cactus's arms): the circle of ground under it, which a person in tow is led
/// round like a trunk. The player walks under it freely (it shows as a silhouette there); it has no collider.
/// </summary>
public class Canopy : Component
{
    /// <summary>How far out from the tree's middle the crown reaches down low (world units).</summary>
    public float radius;

    /// <summary>How high over the ground a dragged person's limbs reach: a crown lower than this is kept clear of.</summary>
    public const float DraggedReach = 1.4f;

    // what this keeps for one run lives in the current world
    private sealed class PerWorld
    {
        public readonly List<Canopy> Live = new();
    }

    private static PerWorld S => World.Current.Own<PerWorld>();

    /// <summary>The canopies of the current world's town.</summary>
    public static IReadOnlyList<Canopy> Live => S.Live;

    protected override void OnEnable() => GameObject.World.Own<PerWorld>().Live.Add(this);

    protected override void OnDisable() => GameObject.World.Own<PerWorld>().Live.Remove(this);

    /// <summary>
    /// The first canopy of the town that a body <paramref name="halfWidth"/> wide going straight from
    /// <paramref name="from"/> along <paramref name="dir"/> (flat, unit) for <paramref name="length"/> comes
    /// under, or null. One already under a canopy may go anywhere that takes it no deeper in.
    /// </summary>
    public static Canopy? Crossed(Vector3 from, Vector3 dir, float length, float halfWidth)
    {
        var live = S.Live;
        Canopy? first = null;
        var firstAlong = float.MaxValue;
        for (var i = 0; i < live.Count; i++)
        {
            var c = live[i];
            var at = c.Transform.Position;
            var to = new Vector2(at.X - from.X, at.Z - from.Z);
            var along = Math.Clamp(to.X * dir.X + to.Y * dir.Z, 0f, length);
            var nearest = (to - new Vector2(dir.X, dir.Z) * along).Length();
            var reach = c.radius + halfWidth;
            if (nearest < reach && nearest < to.Length() - 0.01f && along < firstAlong)
            {
                first = c;
                firstAlong = along;
            }
        }
        return first;
    }

    /// <summary>
    /// How far out a tree's crown reaches below <see cref="DraggedReach"/> at the tree's <paramref name="scale"/>
    /// (0 when it hangs higher), for the tree kinds the town builds.
    /// </summary>
    public static float LowReach(string kind, float scale)
    {
        var h = DraggedReach / scale;
        switch (kind)
        {
            case "pine":
                // the lower cone: base of radius 1.2 at 0.9, narrowing to its tip at 3.1
                return h <= 0.9f ? 0f : 1.2f * scale;
            case "cactus":
                // the arms stand out to 0.65 from 0.95 up
                return h <= 0.95f ? 0f : 0.65f * scale;
            case "palm":
            case "bare":
                return 0f;
            default:
                // the round top: an ellipsoid about 2.3 high, 1.1 across and 1.0 up and down
                var dy = (2.3f - h) / 1f;
                return dy >= 1f ? 0f : 1.1f * scale * MathF.Sqrt(1f - dy * dy);
        }
    }
}
