using System.Numerics;
using Tugtown.Engine;

namespace Tugtown.App.DevScenes;

/// <summary>Turns its object about the vertical axis.</summary>
internal sealed class DemoSpin : Component
{
    public float DegreesPerSecond { get; set; } = 90f;

    protected override void Update()
    {
        var e = Transform.LocalEulerAngles;
        Transform.LocalEulerAngles = new Vector3(e.X, e.Y + DegreesPerSecond * Time.DeltaTime, e.Z);
    }
}

/// <summary>Walks the character under the joystick and keeps the camera behind it.</summary>
internal sealed class DemoWalker : Component
{
    private static readonly int _run = Animator.StringToHash("run");
    private static readonly int _idle = Animator.StringToHash("idle");
    private Vector3 _cameraOffset;
    private Animator? _animator;
    private bool _running;

    public DynamicJoystick? Joystick { get; set; }

    public Transform? Camera { get; set; }

    protected override void Start()
    {
        _animator = GetComponent<Animator>();
        if (Camera is not null)
        {
            _cameraOffset = Camera.Position - Transform.Position;
        }
    }

    protected override void Update()
    {
        var d = Joystick?.Direction ?? Vector2.Zero;
        var moving = d != Vector2.Zero;
        if (moving)
        {
            var p = Transform.Position + new Vector3(d.X, 0f, d.Y) * 4f * Time.DeltaTime;
            Transform.Position = new Vector3(Math.Clamp(p.X, -8f, 8f), 0f, Math.Clamp(p.Z, -7f, 18f));
            Transform.EulerAngles = new Vector3(0f, MathF.Atan2(d.X, d.Y) * 180f / MathF.PI, 0f);
        }
        if (moving != _running)
        {
            _running = moving;
            _animator?.SetTrigger(moving ? _run : _idle);
        }
    }

    protected override void LateUpdate()
    {
        if (Camera is not null)
        {
            Camera.Position = Vector3.Lerp(Camera.Position, Transform.Position + _cameraOffset, Math.Clamp(Time.DeltaTime * 4f, 0f, 1f));
        }
    }
}

/// <summary>Presses and drags on the joystick for a while at the start, so the demo shows itself walking.</summary>
internal sealed class DemoDrive : Component
{
    private ScriptedInput? _script;
    private int _frame;

    public DynamicJoystick? Joystick { get; set; }

    protected override void Start() => _script = ScriptedInput.Attach();

    protected override void Update()
    {
        if (_script is null)
        {
            return;
        }
        _frame++;
        var at = new Vector2(Screen.Width * 0.5f, Screen.Height * 0.22f);
        if (_frame == 20)
        {
            _script.Press(at);
        }
        else if (_frame > 20 && _frame <= 60)
        {
            var t = (_frame - 20) / 40f;
            _script.MoveTo(at + new Vector2(-0.25f, 0.6f) * (Screen.Width * 0.16f * t));
        }
        else if (_frame == 400)
        {
            _script.Release();
            Enabled = false;
        }
    }
}

/// <summary>Plays the burst effects again and again.</summary>
internal sealed class DemoBursts : Component
{
    private float _next;

    public ParticleSystem[] Effects { get; set; } = [];

    protected override void Update()
    {
        if (Time.Now < _next)
        {
            return;
        }
        _next = Time.Now + 0.9f;
        foreach (var e in Effects)
        {
            e.Play();
        }
    }
}

/// <summary>Fills the strength bar up and down, with its label.</summary>
internal sealed class DemoFill : Component
{
    private readonly string[] _labels = new string[101];

    public (Image Fill, Text Label) Target { get; set; }

    protected override void Awake()
    {
        for (var i = 0; i < _labels.Length; i++)
        {
            _labels[i] = $"STRENGTH {i}%";
        }
    }

    protected override void Update()
    {
        var amount = 0.45f + 0.35f * MathF.Sin(Time.Now * 0.8f);
        Target.Fill.FillAmount = amount;
        Target.Label.Value = _labels[Math.Clamp((int)MathF.Round(amount * 100f), 0, 100)];
    }
}

/// <summary>
/// A sagging, swaying tube between two characters' hands, rebuilt every frame (the demo's stand-in until
/// the rope simulation draws itself).
/// </summary>
internal sealed class DemoRope : Component
{
    private const int Segments = 20;
    private const int Sides = 6;
    private readonly Mesh _mesh = new() { Name = "rope" };

    public Transform? From { get; set; }

    public Transform? To { get; set; }

    protected override void Awake()
    {
        var verts = (Segments + 1) * Sides;
        _mesh.Vertices = new Vector3[verts];
        _mesh.Normals = new Vector3[verts];
        _mesh.Indices = new int[Segments * Sides * 6];
        var k = 0;
        for (var s = 0; s < Segments; s++)
        {
            for (var j = 0; j < Sides; j++)
            {
                var a = s * Sides + j;
                var b = s * Sides + (j + 1) % Sides;
                var c = a + Sides;
                var d = b + Sides;
                _mesh.Indices[k++] = a;
                _mesh.Indices[k++] = c;
                _mesh.Indices[k++] = b;
                _mesh.Indices[k++] = b;
                _mesh.Indices[k++] = c;
                _mesh.Indices[k++] = d;
            }
        }
        _mesh.VertexCount = verts;
        _mesh.IndexCount = _mesh.Indices.Length;
        GetComponent<MeshRenderer>()!.Mesh = _mesh;
    }

    protected override void LateUpdate()
    {
        if (From is null || To is null)
        {
            return;
        }
        var a = From.Position + new Vector3(0f, 1.3f, 0f);
        var b = To.Position + new Vector3(0f, 1.1f, 0f);
        var span = Vector3.Distance(a, b);
        var sway = MathF.Sin(Time.Now * 2.2f) * 0.25f;
        for (var s = 0; s <= Segments; s++)
        {
            var t = s / (float)Segments;
            var bow = 4f * t * (1f - t);
            var p = Vector3.Lerp(a, b, t) + new Vector3(sway * bow, -bow * (0.25f + span * 0.08f), 0f);
            var q = Vector3.Lerp(a, b, MathF.Min(1f, t + 0.01f)) - Vector3.Lerp(a, b, MathF.Max(0f, t - 0.01f));
            var forward = q.LengthSquared() > 1e-8f ? Vector3.Normalize(q) : Vector3.UnitZ;
            var side = Vector3.Normalize(Vector3.Cross(forward, Vector3.UnitY) + new Vector3(1e-4f, 0f, 0f));
            var up = Vector3.Cross(side, forward);
            for (var j = 0; j < Sides; j++)
            {
                var (sin, cos) = MathF.SinCos(j * MathF.Tau / Sides);
                var n = side * cos + up * sin;
                _mesh.Vertices[s * Sides + j] = p + n * 0.06f;
                _mesh.Normals[s * Sides + j] = n;
            }
        }
        _mesh.MarkChanged();
    }
}
