namespace Tugtown.Engine;

/// <summary>A perspective camera; the window draws the view of <see cref="Main"/>.</summary>
public sealed class Camera : Component
{
    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView { get; set; } = 60f;

    /// <summary>Near clip plane.</summary>
    public float NearClip { get; set; } = 0.3f;

    /// <summary>Far clip plane.</summary>
    public float FarClip { get; set; } = 1000f;

    /// <summary>Sky colour at the top of the view.</summary>
    public Color SkyTop { get; set; } = new(0.45f, 0.7f, 0.95f);

    /// <summary>Sky colour at the horizon.</summary>
    public Color SkyHorizon { get; set; } = new(0.85f, 0.93f, 1f);

    /// <summary>The first enabled camera on an active object tagged "MainCamera", else the first enabled camera.</summary>
    public static Camera? Main
    {
        get
        {
            var cameras = RenderRegistry<Camera>.Items;
            Camera? first = null;
            for (var i = 0; i < cameras.Count; i++)
            {
                var c = cameras[i];
                if (c.CompareTag("MainCamera"))
                {
                    return c;
                }
                first ??= c;
            }
            return first;
        }
    }

    /// <summary>
    /// The ray from the camera through a pointer position (pixels from the window's lower-left corner, y up,
    /// as <see cref="Input"/> gives it), matching the window's view: it starts on the near plane.
    /// </summary>
    public void ScreenPointToRay(System.Numerics.Vector2 pointer, out System.Numerics.Vector3 origin, out System.Numerics.Vector3 direction)
    {
        var w = Math.Max(1, Screen.Width);
        var h = Math.Max(1, Screen.Height);
        var tan = MathF.Tan(FieldOfView * 0.5f * MathF.PI / 180f);
        var local = new System.Numerics.Vector3((2f * pointer.X / w - 1f) * tan * w / h, (2f * pointer.Y / h - 1f) * tan, 1f);
        direction = System.Numerics.Vector3.Normalize(Transform.TransformDirection(local));
        origin = Transform.Position + direction * (NearClip / System.Numerics.Vector3.Normalize(local).Z);
    }

    /// <summary>Where a world point shows in the window (pixels, y up) and its depth along the view (negative: behind).</summary>
    public System.Numerics.Vector3 WorldToScreenPoint(System.Numerics.Vector3 world)
    {
        var w = Math.Max(1, Screen.Width);
        var h = Math.Max(1, Screen.Height);
        var tan = MathF.Tan(FieldOfView * 0.5f * MathF.PI / 180f);
        var local = System.Numerics.Vector3.Transform(world - Transform.Position, System.Numerics.Quaternion.Inverse(Transform.Rotation));
        if (MathF.Abs(local.Z) < 1e-6f)
        {
            return new System.Numerics.Vector3(float.NaN, float.NaN, 0f);
        }
        var x = local.X / (local.Z * tan * w / h);
        var y = local.Y / (local.Z * tan);
        return new System.Numerics.Vector3((x + 1f) * 0.5f * w, (y + 1f) * 0.5f * h, local.Z);
    }

    /// <inheritdoc />
    protected override void OnEnable() => RenderRegistry<Camera>.Add(this);

    /// <inheritdoc />
    protected override void OnDisable() => RenderRegistry<Camera>.Remove(this);
}
