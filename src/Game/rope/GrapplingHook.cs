using System.Collections;
using System.Numerics;
using Tugtown.Engine;

namespace VARN;

/// <summary>
/// A person's own rope launcher on the hook object: when thrown it builds a straight two-point rope from the
/// hook to the player, pins both ends and lengthens it to <see cref="ropeLength"/> while the person is held still.
/// </summary>
public class GrapplingHook : Component
{
    public RopeSolver? solver;
    public RopeCollider? character;
    public float hookExtendRetractSpeed = 2f;
    public Material? material;
    public RopeSection? section;
    public Transform? playerTrans;
    public float ropeLength;
    public Rope? rope;
    public RopeBlueprint? blueprint;
    public RopeExtrudedRenderer? ropeRenderer;
    public RopeCursor? cursor;
    /// <summary>
    /// Filled by the ray in LaunchHook; the rope's end point is not taken from it.
    /// </summary>
    public RaycastHit hookAttachment;

    /// <summary>How long a hold of a rope key one notch of the mouse wheel counts as.</summary>
    public const float WheelNotchSeconds = 0.125f;

    private const float LengtheningSeconds = 0.5f;
    // collides with every category, member of category 0
    private const int CollideWithAllFilter = unchecked((int)0xFFFF0001);

    protected override void Awake()
    {
        rope = GameObject.AddComponent<Rope>();
        ropeRenderer = GameObject.AddComponent<RopeExtrudedRenderer>();
        ropeRenderer.Section = section;
        ropeRenderer.UvScale = new Vector2(1f, 5f);
        ropeRenderer.NormalizeV = false;
        ropeRenderer.UvAnchor = 1f;
        // the mesh stays hidden until the rope is live
        ropeRenderer.Renderer.Material = material;
        ropeRenderer.Renderer.Enabled = false;
        blueprint = new RopeBlueprint { Resolution = 0.5f };
        rope.BendingLimit = 0.5f;
        rope.PlasticYield = 0.1f;
        cursor = rope.GameObject.AddComponent<RopeCursor>();
        cursor.CursorMu = 0f;
        cursor.Direction = true;
    }

    protected override void Start()
    {
        if (Exists(PlayerController.Instance))
        {
            playerTrans = PlayerController.Instance.Transform;
        }
    }

    protected override void Update()
    {
        if (rope is null || cursor is null || !rope.IsLoaded)
        {
            return;
        }
        // on keys that nothing else uses (Q and E unless the player changed them; W and S walk the player), the
        // pad's shoulder buttons and, while no action has them, its triggers
        if (GameControls.RopeIn.Held || GameControls.FreeButtonHeld(GamepadButton.LeftTrigger))
        {
            cursor.ChangeLength(rope.RestLength - hookExtendRetractSpeed * Time.DeltaTime);
        }
        if (GameControls.RopeOut.Held || GameControls.FreeButtonHeld(GamepadButton.RightTrigger))
        {
            cursor.ChangeLength(rope.RestLength + hookExtendRetractSpeed * Time.DeltaTime);
        }
        // the wheel away shortens, towards lengthens; a notch is a short hold of the key
        var notches = Input.MouseScrollDelta;
        if (notches != 0f)
        {
            cursor.ChangeLength(rope.RestLength - notches * hookExtendRetractSpeed * WheelNotchSeconds);
        }
    }

    /// <summary>
    /// The blueprint was created by this component in Awake, so it is released together with it.
    /// </summary>
    protected override void OnDestroy() => DestroyImmediate(blueprint);

    /// <summary>Throws the rope to the player unless it is already live.</summary>
    public void ThrowHook()
    {
        if (rope is not null && rope.IsLoaded)
        {
            return;
        }
        Log.Info("Attach Called");
        LaunchHook();
    }

    public void LaunchHook()
    {
        if (playerTrans is null)
        {
            return;
        }
        var origin = Transform.Position;
        // The hit only gates the throw: if the ray meets no collider, no notice is raised and no
        // rope appears.
        if (Physics.Raycast(origin, playerTrans.Position - origin, out hookAttachment, float.PositiveInfinity, Layers.DefaultRaycastLayers))
        {
            GameNotices.Raise(GameNotice.RopeThrown);
            StartRoutine(AttachHook());
        }
    }

    public IEnumerator AttachHook()
    {
        Log.Info("Routine");
        yield return null;

        // the rope always runs to where the player stands now, not to the ray's hit point
        var end = Transform.InverseTransformPoint(playerTrans!.Position);
        // Normalising a zero vector would give NaN, so a player standing exactly on the hook gets
        // a zero tangent.
        var tangent = end.LengthSquared() > 0f ? Vector3.Normalize(end) : Vector3.Zero;
        var path = blueprint!.Path;
        // The same blueprint serves repeated throws, so the previous two points have to go before
        // new ones are added.
        path.Clear();
        path.AddControlPoint(Vector3.Zero, -tangent, tangent, Vector3.UnitY, 0.1f, 0.1f, 1f, CollideWithAllFilter, Color.White, "Hook start");
        path.AddControlPoint(end, -tangent, tangent, Vector3.UnitY, 0.1f, 0.1f, 1f, CollideWithAllFilter, Color.White, "Hook end");
        path.FlushEvents();
        // Waits for generation to finish, because the particle count and the solver indices read
        // below depend on the new path.
        yield return blueprint.Generate();

        rope!.Blueprint = blueprint;
        ropeRenderer!.Renderer.Enabled = true;

        var pins = rope.PinConstraints;
        pins.Clear();
        var batch = new PinConstraintBatch();
        // The first particle is pinned to the character's collider and the last active one to the
        // player's; infinite break thresholds keep the pins from tearing.
        batch.AddConstraint(rope.SolverIndices[0], character!, Transform.LocalPosition, Quaternion.Identity, 0f, 0f, float.PositiveInfinity);
        batch.AddConstraint(rope.SolverIndices[blueprint.ActiveParticleCount - 1], playerTrans.GetComponent<RopeCollider>()!, Vector3.Zero, Quaternion.Identity, 0f, 0f, float.PositiveInfinity);
        // Has to match the number of constraints added above.
        batch.ActiveConstraintCount = 2;
        pins.AddBatch(batch);
        pins.SetDirty();

        yield return StartRoutine(RopeIncreaseRoutine());
        Log.Error(rope.RestLength);
    }

    public IEnumerator RopeIncreaseRoutine()
    {
        var end = Time.NowDouble + LengtheningSeconds;
        var startLength = rope!.RestLength;
        var body = character!.GetComponent<Rigidbody>()!;
        body.Constraints = RigidbodyConstraints.FreezePosition;
        while (true)
        {
            // Runs from 0 to 1 over the half second: with 0.25 s left, t is 1 - 0.25 / 0.5 = 0.5,
            // halfway between the start length and ropeLength.
            var t = (float)(1.0 - (end - Time.NowDouble) / LengtheningSeconds);
            cursor!.ChangeLength(Mathx.Lerp(startLength, ropeLength, t));
            if (t >= 1f)
            {
                // The assignment replaces the full freeze, so the body can move sideways again
                // while its height stays fixed.
                body.Constraints = RigidbodyConstraints.FreezePositionY;
                GameNotices.Raise(GameNotice.RopeTightened);
                yield break;
            }
            yield return WaitForEndOfFrame.Instance;
        }
    }

    /// <summary>Takes the rope out of the simulation and hides it.</summary>
    public void DetachHook()
    {
        if (rope is not null)
        {
            rope.Blueprint = null;
        }
        if (ropeRenderer is not null)
        {
            ropeRenderer.Renderer.Enabled = false;
        }
    }
}
