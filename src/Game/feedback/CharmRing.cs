using System.Numerics;
using Tugtown.Engine;

namespace VARN;

/// <summary>
/// The ring on the ground under a person that shows the player's charm at work: a faint track while the player
/// is near, filling clockwise over the attraction time while the player stays close, emptied when the player
/// leaves too early, and full and glowing from the frame the person is ready, with a pop of hearts at that
/// moment. A bump before then flashes the track. Gone once the person is roped.
/// </summary>
public class CharmRing : Component
{
    public Vehicle? vehicle;
    public MeshRenderer? track;
    public MeshRenderer? fill;
    public ParticleSystem? readyPop;
    public Color trackColor = new(1f, 1f, 1f, 0.38f);
    public Color charmColor = new(1f, 0.42f, 0.66f, 0.95f);
    public Color readyColor = new(1f, 0.2f, 0.45f, 1f);
    public Color notYetColor = new(1f, 0.25f, 0.2f, 0.85f);

    // the person greets the player from this far: the track shows there, inviting a closer step
    private const float NearDistance = 6f;
    private const float PopSeconds = 0.35f;

    private Material? _trackMaterial;
    private Material? _fillMaterial;
    private bool _wasReady;
    private float _popAt = float.NegativeInfinity;
    private float _baseScale = 1f;

    /// <summary>What the ring shows of the charm now: 0 (empty) to 1 (full, the person is ready).</summary>
    public float Fill { get; private set; }

    /// <summary>Whether the ring shows at all this frame.</summary>
    public bool Showing { get; private set; }

    protected override void Awake()
    {
        // each ring fades and flashes on its own
        if (track?.Material is { } t)
        {
            _trackMaterial = t.Copy();
            track.Material = _trackMaterial;
        }
        if (fill?.Material is { } f)
        {
            _fillMaterial = f.Copy();
            fill.Material = _fillMaterial;
        }
        Show(false, false);
    }

    protected override void Start() => _baseScale = Transform.LocalScale.X;

    protected override void LateUpdate()
    {
        if (vehicle is null || !Exists(vehicle))
        {
            return;
        }
        // the ring lies flat and starts at twelve o'clock on screen, whichever way the person faces
        Transform.Rotation = Quaternion.Identity;
        if (vehicle.isAlreadyCollided || vehicle.isDividerCalled)
        {
            Fill = 0f;
            Show(false, false);
            return;
        }
        var ready = vehicle.isReadyToAttach;
        Fill = vehicle.CharmProgress;
        if (ready && !_wasReady)
        {
            readyPop?.Play();
            _popAt = Time.Now;
        }
        _wasReady = ready;

        var near = vehicle.distance < NearDistance;
        Show(near || ready || Fill > 0f, Fill > 0f);
        if (fill is not null && Fill > 0f)
        {
            fill.Mesh = GuideMeshes.Arc(Fill);
        }
        if (_fillMaterial is not null)
        {
            _fillMaterial.Color = ready ? Pulse(readyColor) : charmColor;
        }
        if (_trackMaterial is not null)
        {
            _trackMaterial.Color = vehicle.IsShakingNotYet ? notYetColor : trackColor;
        }
        // the pop: the ring swells for a moment as the hearts go up
        var sincePop = Time.Now - _popAt;
        var swell = sincePop < PopSeconds ? 1f + 0.45f * MathF.Sin(MathF.PI * sincePop / PopSeconds) : 1f;
        var scale = Transform.LocalScale;
        Transform.LocalScale = new Vector3(_baseScale * swell, scale.Y, _baseScale * swell);
    }

    private static Color Pulse(Color c)
    {
        var a = 0.8f + 0.2f * MathF.Sin(Time.Now * 6f);
        return new Color(c.R, c.G, c.B, c.A * a);
    }

    private void Show(bool ring, bool filled)
    {
        Showing = ring;
        track?.GameObject.SetActive(ring);
        fill?.GameObject.SetActive(ring && filled);
    }
}
