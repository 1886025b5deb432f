/*
 * Small components that bring the demo street to life, each driven by its own per-frame Update
 * except the rope tie, which does its work once in a routine. DemoDrive feeds scripted presses to
 * the input, the joystick turns them into a direction, and DemoWalker moves the character by it
 * and lets the camera trail. DemoScene adds the components and fills in their properties straight
 * afterwards, so those values are first needed in Start or Update, not in Awake.
 */
using System.Collections;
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
        // Scaling by the frame time keeps the speed the same at any frame rate: 90 degrees a
        // second is 1.5 degrees in a 1/60 s frame.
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
            // The distance kept for the whole run, so character and camera must stand in their
            // opening places before Start.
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
            // Keeps the character on the street and its feet at height 0, whatever the joystick
            // asks for.
            Transform.Position = new Vector3(Math.Clamp(p.X, -8f, 8f), 0f, Math.Clamp(p.Z, -7f, 18f));
            // X comes first in Atan2 because yaw is counted from +Z towards +X: (0, 1) gives 0
            // degrees and (1, 0) gives 90.
            Transform.EulerAngles = new Vector3(0f, MathF.Atan2(d.X, d.Y) * 180f / MathF.PI, 0f);
        }
        // Triggers fire only on a change, so a held joystick does not restart the run animation
        // each frame.
        if (moving != _running)
        {
            _running = moving;
            _animator?.SetTrigger(moving ? _run : _idle);
        }
    }

    protected override void LateUpdate()
    {
        // the camera follows only once the character nears the edge of the view
        if (Camera is not null)
        {
            var target = Transform.Position + _cameraOffset;
            var at = Camera.Position;
            var dx = target.X - at.X;
            var dz = target.Z - at.Z;
            // Only the part beyond the free zone pulls: dx = 4 gives 1.5, of which a 1/60 s frame
            // moves a fifteenth, 0.1. The height is never pulled. The clamp to 1 stops a frame
            // longer than a quarter second from overshooting.
            var pull = new Vector3(MathF.Abs(dx) > 2.5f ? dx - MathF.Sign(dx) * 2.5f : 0f, 0f, MathF.Abs(dz) > 3f ? dz - MathF.Sign(dz) * 3f : 0f);
            Camera.Position = at + pull * Math.Clamp(Time.DeltaTime * 4f, 0f, 1f);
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
        // The script counts frames, not seconds: press on 20, drag from 21 to 60, hold still until
        // 239 so the walk goes on, let go on 240. At 60 frames a second that is four seconds.
        _frame++;
        var at = new Vector2(Screen.Width * 0.5f, Screen.Height * 0.22f);
        if (_frame == 20)
        {
            _script.Press(at);
        }
        else if (_frame > 20 && _frame <= 60)
        {
            // Runs from 0.025 on frame 21 to 1 on frame 60, so the drag grows evenly.
            var t = (_frame - 20) / 40f;
            _script.MoveTo(at + new Vector2(-0.25f, 0.6f) * (Screen.Width * 0.16f * t));
        }
        else if (_frame == 240)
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
        // Counted from now, not from the old due time, so a long frame is followed by one burst
        // and not by several to catch up.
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
        // All 101 texts are made once, so Update picks one without building a string each frame.
        for (var i = 0; i < _labels.Length; i++)
        {
            _labels[i] = $"STRENGTH {i}%";
        }
    }

    protected override void Update()
    {
        // Swings between 0.10 and 0.80, once in about 7.9 seconds. Target must be set by then, as
        // an unset pair holds nulls.
        var amount = 0.45f + 0.35f * MathF.Sin(Time.Now * 0.8f);
        Target.Fill.FillAmount = amount;
        Target.Label.Value = _labels[Math.Clamp((int)MathF.Round(amount * 100f), 0, 100)];
    }
}

/// <summary>Ties the rope on its object from its hook (on one body) to a point on another body, as a launcher does.</summary>
internal sealed class DemoRopeTie : Component
{
    private RopeCollider? _from;
    private RopeCollider? _to;
    private Vector3 _toOffset;

    public void Tie(RopeCollider from, RopeCollider to, Vector3 toOffset)
    {
        _from = from;
        _to = to;
        _toOffset = toOffset;
    }

    protected override void Start() => StartRoutine(Attach());

    private IEnumerator Attach()
    {
        if (_from is null || _to is null)
        {
            yield break;
        }
        var rope = GetComponent<Tugtown.Engine.Rope>()!;
        // The far point goes from the other body's space to the world and then into this object's,
        // the space of the path's points. It must not fall on the hook itself, or normalizing
        // gives NaN.
        var end = Transform.InverseTransformPoint(_to.Transform.TransformPoint(_toOffset));
        var dir = Vector3.Normalize(end);
        var blueprint = new RopeBlueprint { Resolution = 0.5f };
        var path = blueprint.Path;
        path.AddControlPoint(Vector3.Zero, -dir, dir, Vector3.UnitY, 0.1f, 0.1f, 1f, unchecked((int)0xFFFF0001), new Color(1f, 1f, 1f), "Hook start");
        path.AddControlPoint(end, -dir, dir, Vector3.UnitY, 0.1f, 0.1f, 1f, unchecked((int)0xFFFF0001), new Color(1f, 1f, 1f), "Hook end");
        path.FlushEvents();
        // The particle count and solver indices are read further down, so the blueprint has to be
        // generated and given to the rope first.
        yield return blueprint.Generate();
        rope.Blueprint = blueprint;
        rope.BendingLimit = 0.5f;
        var pins = rope.PinConstraints;
        pins.Clear();
        var batch = new PinConstraintBatch();
        // The hook's local position serves as the offset on _from, which is right only while the
        // hook is a direct child of that body.
        batch.AddConstraint(rope.SolverIndices[0], _from, Transform.LocalPosition, Quaternion.Identity, 0f, 0f, float.PositiveInfinity);
        batch.AddConstraint(rope.SolverIndices[blueprint.ActiveParticleCount - 1], _to, _toOffset, Quaternion.Identity, 0f, 0f, float.PositiveInfinity);
        // Must match the number of AddConstraint calls above: one pin for the first particle, one
        // for the last.
        batch.ActiveConstraintCount = 2;
        pins.AddBatch(batch);
        pins.SetDirty();
    }
}
