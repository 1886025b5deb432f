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

    /// <inheritdoc />
    protected override void OnEnable() => RenderRegistry<Camera>.Add(this);

    /// <inheritdoc />
    protected override void OnDisable() => RenderRegistry<Camera>.Remove(this);
}
