using System.Numerics;

namespace Tugtown.Engine;

/// <summary>
/// Shows the states of an <see cref="AnimatorController"/> on its object: triggers (by the id that
/// <see cref="StringToHash"/> makes from a name) switch the state, and the new pose blends in over the state's
/// <see cref="AnimatorState.BlendIn"/>. Poses are written to named parts below the object every frame
/// (in Update, with the scaled frame time unless <see cref="UnscaledTime"/>). A disabled animator writes
/// nothing, so it holds the pose it last showed (and physics can take the parts over); triggers set meanwhile
/// still change the state, which shows once it is enabled again. Parts are found when the animator first
/// wakes; build the parts before adding the animator, or call <see cref="Rebind"/>.
/// </summary>
public sealed class Animator : Component
{
    private AnimatorController? _controller;
    private AnimatorState? _state;
    private float _time;
    private float _blendTime;
    private float _blendIn;
    private bool _ended;
    private bool _bound;
    // the state time from which the pose holds still, and whether the pose last written is that still one
    private float _settledAfter;
    private bool _settled;
    private bool _hasUi;

    // one binding per (part, channel) of all states; one target per transform of that name (a body may carry
    // several looks, each with its own parts, and all of them follow the pose)
    private string[] _partNames = [];
    private MotionChannel[] _channels = [];
    private Vector3[] _neutral = [];
    private Vector3[] _applied = [];
    private Vector3[] _from = [];
    private Vector3[] _scratch = [];
    private int[][] _motionBindings = [];
    private int[] _targetBinding = [];
    private Transform[] _targets = [];
    private RectTransform?[] _rects = [];
    private CanvasGroup?[] _groups = [];
    private Quaternion[] _restRotations = [];
    private Vector3[] _rest = [];
    // what each transform target was last given, and its change count right after: a target nobody touched
    // since, that would get the same value again, is left as it is
    private Vector3[] _written = [];
    private int[] _writtenCount = [];

    /// <summary>The states this animator shows; setting it binds the parts again and starts the default state.</summary>
    public AnimatorController? Controller
    {
        get => _controller;
        set
        {
            _controller = value;
            _bound = false;
            _state = null;
            if (Awoken && GameObject.ActiveInHierarchy)
            {
                Rebind();
                EnterDefault();
            }
        }
    }

    /// <summary>Playback speed factor.</summary>
    public float Speed { get; set; } = 1f;

    /// <summary>Advance with real time (UI that must move while the game is paused).</summary>
    public bool UnscaledTime { get; set; }

    /// <summary>The state shown now, or null without a controller.</summary>
    public AnimatorState? CurrentState => _state;

    /// <summary>The name of the state shown now ("" when none).</summary>
    public string CurrentStateName => _state?.Name ?? "";

    /// <summary>Seconds since the current state was entered (stops at its duration when it has ended).</summary>
    public float StateTime => _time;

    /// <summary>True when the current state has run its duration and holds its last pose.</summary>
    public bool IsStateEnded => _ended;

    /// <summary>The id of the trigger set last (0 when none).</summary>
    public int LastTrigger { get; private set; }

    /// <summary>How many triggers have been set on this animator (also those that changed nothing).</summary>
    public int TriggerCount { get; private set; }

    /// <summary>
    /// A stable id for a name: 32-bit FNV-1a over the name's UTF-16 code units (low byte, then high byte).
    /// The same name gives the same id in every run and process.
    /// </summary>
    public static int StringToHash(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        var h = 2166136261u;
        foreach (var c in name)
        {
            h = (h ^ (c & 0xFFu)) * 16777619u;
            h = (h ^ ((uint)c >> 8)) * 16777619u;
        }
        return unchecked((int)h);
    }

    /// <summary>Sets the trigger <paramref name="id"/>: the state of that name is entered unless it is already showing.</summary>
    public void SetTrigger(int id)
    {
        LastTrigger = id;
        TriggerCount++;
        var s = _controller?.Find(id);
        if (s is null || (ReferenceEquals(s, _state) && !_ended))
        {
            return;
        }
        Enter(s, s.BlendIn);
    }

    /// <summary>Sets the trigger named <paramref name="name"/>.</summary>
    public void SetTrigger(string name) => SetTrigger(StringToHash(name));

    /// <summary>Enters the state named <paramref name="stateName"/> from its beginning (blended unless <paramref name="blend"/> is false).</summary>
    public void Play(string stateName, bool blend = true)
    {
        var s = _controller?.Find(stateName) ?? throw new ArgumentException($"no state '{stateName}' in this animator's controller", nameof(stateName));
        Enter(s, blend ? s.BlendIn : 0f);
    }

    /// <summary>True when the state shown now is named <paramref name="stateName"/>.</summary>
    public bool IsInState(string stateName) => _state is not null && _state.Name == stateName;

    /// <summary>The first part transform that motions of <paramref name="partName"/> drive, or null when there is none.</summary>
    public Transform? FindPart(string partName)
    {
        EnsureBound();
        for (var i = 0; i < _targets.Length; i++)
        {
            if (_partNames[_targetBinding[i]] == partName)
            {
                return _targets[i];
            }
        }
        return null;
    }

    /// <summary>Finds the parts again and takes their current local placement as the rest pose.</summary>
    public void Rebind()
    {
        _bound = true;
        var keys = new List<(string Part, MotionChannel Channel)>();
        var states = _controller?.States ?? [];
        _motionBindings = new int[states.Count][];
        for (var s = 0; s < states.Count; s++)
        {
            var motions = states[s].Motions;
            _motionBindings[s] = new int[motions.Count];
            for (var m = 0; m < motions.Count; m++)
            {
                var key = (motions[m].Part, motions[m].Channel);
                var index = keys.IndexOf(key);
                if (index < 0)
                {
                    index = keys.Count;
                    keys.Add(key);
                }
                _motionBindings[s][m] = index;
            }
        }
        var n = keys.Count;
        _partNames = new string[n];
        _channels = new MotionChannel[n];
        _neutral = new Vector3[n];
        _applied = new Vector3[n];
        _from = new Vector3[n];
        _scratch = new Vector3[n];
        var found = new List<(int Binding, Transform Target)>();
        for (var i = 0; i < n; i++)
        {
            var (part, channel) = keys[i];
            _partNames[i] = part;
            _channels[i] = channel;
            var before = found.Count;
            if (part.Length == 0)
            {
                found.Add((i, Transform));
            }
            else
            {
                FindAll(Transform, part, i, found);
            }
            if (channel == MotionChannel.Alpha)
            {
                var first = found.Count > before ? found[before].Target : null;
                var group = first is null ? null : first.GameObject.GetComponent<CanvasGroup>();
                _neutral[i] = new Vector3(group?.Alpha ?? 1f, 0f, 0f);
            }
        }
        var count = found.Count;
        _targetBinding = new int[count];
        _targets = new Transform[count];
        _rects = new RectTransform?[count];
        _groups = new CanvasGroup?[count];
        _restRotations = new Quaternion[count];
        _rest = new Vector3[count];
        _written = new Vector3[count];
        _writtenCount = new int[count];
        Array.Fill(_writtenCount, -1);
        for (var i = 0; i < count; i++)
        {
            var (b, t) = found[i];
            _targetBinding[i] = b;
            _targets[i] = t;
            _restRotations[i] = t.LocalRotation;
            switch (_channels[b])
            {
                case MotionChannel.Position:
                    _rest[i] = t.LocalPosition;
                    break;
                case MotionChannel.AnchoredPosition:
                    _rects[i] = t.GameObject.GetComponent<RectTransform>();
                    _rest[i] = _rects[i] is { } rt ? new Vector3(rt.AnchoredPosition, 0f) : Vector3.Zero;
                    break;
                case MotionChannel.Alpha:
                    _groups[i] = t.GameObject.GetComponent<CanvasGroup>() ?? t.GameObject.AddComponent<CanvasGroup>();
                    break;
            }
        }
        Array.Copy(_neutral, _applied, n);
        _hasUi = Array.Exists(_channels, static c => c is MotionChannel.AnchoredPosition or MotionChannel.Alpha);
        _settled = false;
    }

    /// <inheritdoc />
    protected override void Awake()
    {
        EnsureBound();
        if (_state is null)
        {
            EnterDefault();
        }
    }

    /// <inheritdoc />
    protected override void OnEnable()
    {
        EnsureBound();
        if (_state is null || (_controller?.PlayOnEnable ?? false) || (_ended && _state.DeactivateAtEnd))
        {
            EnterDefault();
        }
    }

    /// <inheritdoc />
    protected override void Update()
    {
        if (_state is null)
        {
            return;
        }
        var dt = (UnscaledTime ? Time.UnscaledDeltaTime : Time.DeltaTime) * Speed;
        if (!_ended)
        {
            _time += dt;
            _blendTime += dt;
        }
        var state = _state;
        if (!_ended && state.Duration > 0f && _time >= state.Duration)
        {
            var next = state.Next is { } name ? _controller!.Find(name) : null;
            if (next is not null)
            {
                Enter(next, next.BlendIn);
            }
            else
            {
                _time = state.Duration;
                _ended = true;
                Apply();
                if (state.DeactivateAtEnd)
                {
                    GameObject.SetActive(false);
                }
                return;
            }
        }
        Apply();
    }

    private void EnsureBound()
    {
        if (!_bound)
        {
            Rebind();
        }
    }

    private void EnterDefault()
    {
        if (_controller?.Default is { } d)
        {
            Enter(d, 0f);
        }
    }

    private void Enter(AnimatorState state, float blendIn)
    {
        Array.Copy(_applied, _from, _applied.Length);
        _state = state;
        _time = 0f;
        _blendTime = 0f;
        _blendIn = blendIn;
        _ended = false;
        _settled = false;
        var settled = 0f;
        var motions = state.Motions;
        for (var m = 0; m < motions.Count; m++)
        {
            settled = MathF.Max(settled, motions[m].SettledAfter);
        }
        _settledAfter = settled;
    }

    // a pose that holds still, already written to parts nobody has touched since, costs nothing more
    private bool StillShown()
    {
        if (!_settled)
        {
            return false;
        }
        for (var i = 0; i < _targets.Length; i++)
        {
            var b = _targetBinding[i];
            if (_channels[b] is MotionChannel.Rotation or MotionChannel.Position && _writtenCount[i] != _targets[i].ChangeCount)
            {
                return false;
            }
        }
        return true;
    }

    private void Apply()
    {
        if (StillShown())
        {
            return;
        }
        var state = _state!;
        var stateIndex = IndexOf(state);
        if (stateIndex < 0 || stateIndex >= _motionBindings.Length)
        {
            return;
        }
        var target = _scratch;
        for (var i = 0; i < target.Length; i++)
        {
            target[i] = Neutral(i);
        }
        var motions = state.Motions;
        var map = _motionBindings[stateIndex];
        for (var m = 0; m < motions.Count; m++)
        {
            var b = map[m];
            var v = motions[m].Evaluate(_time);
            // offsets of one part add up (a lean under a swing); an alpha is a level, so the last one wins
            target[b] = _channels[b] == MotionChannel.Alpha ? v : target[b] + v;
        }
        var w = _blendIn > 0f ? Math.Clamp(_blendTime / _blendIn, 0f, 1f) : 1f;
        // from here on every frame would write the same pose (UI channels are written every frame as before)
        _settled = w >= 1f && _time >= _settledAfter && !HasUiChannels();
        for (var i = 0; i < target.Length; i++)
        {
            _applied[i] = w >= 1f ? target[i] : Vector3.Lerp(_from[i], target[i], w);
        }
        for (var i = 0; i < _targets.Length; i++)
        {
            var t = _targets[i];
            if (t.IsDestroyed)
            {
                continue;
            }
            var v = _applied[_targetBinding[i]];
            switch (_channels[_targetBinding[i]])
            {
                case MotionChannel.Rotation:
                    if (_writtenCount[i] != t.ChangeCount || _written[i] != v)
                    {
                        t.LocalRotation = _restRotations[i] * Rotations.FromEuler(v);
                        _written[i] = v;
                        _writtenCount[i] = t.ChangeCount;
                    }
                    break;
                case MotionChannel.Position:
                    if (_writtenCount[i] != t.ChangeCount || _written[i] != v)
                    {
                        t.LocalPosition = _rest[i] + v;
                        _written[i] = v;
                        _writtenCount[i] = t.ChangeCount;
                    }
                    break;
                case MotionChannel.AnchoredPosition:
                    if (_rects[i] is { } rt)
                    {
                        rt.AnchoredPosition = new Vector2(_rest[i].X + v.X, _rest[i].Y + v.Y);
                    }
                    break;
                case MotionChannel.Alpha:
                    if (_groups[i] is { } g)
                    {
                        g.Alpha = v.X;
                    }
                    break;
            }
        }
        // a part with two channels (a position and a rotation) counts both writes: what it shows now is what this
        // pass wrote, so only a change from outside makes it be written again
        for (var i = 0; i < _targets.Length; i++)
        {
            if (_writtenCount[i] >= 0 && !_targets[i].IsDestroyed)
            {
                _writtenCount[i] = _targets[i].ChangeCount;
            }
        }
    }

    private Vector3 Neutral(int binding) => _neutral[binding];

    private bool HasUiChannels() => _hasUi;

    private int IndexOf(AnimatorState state)
    {
        var states = _controller!.States;
        for (var i = 0; i < states.Count; i++)
        {
            if (ReferenceEquals(states[i], state))
            {
                return i;
            }
        }
        return -1;
    }

    private static void FindAll(Transform t, string name, int binding, List<(int, Transform)> found)
    {
        foreach (var c in t.Children)
        {
            if (c.GameObject.Name == name)
            {
                found.Add((binding, c));
            }
            FindAll(c, name, binding, found);
        }
    }
}
