using System.Numerics;
using Tugtown.Engine;

namespace VARN;

/// <summary>
/// Moves a body under the on-screen joystick with the player's movement rule, without animation, gym state
/// or an input switch: every physics step the body faces the stick and takes the stick's velocity.
/// </summary>
public class JoystickRoaming : Component
{
    public DynamicJoystick? dynamicJoystick;
    public GameObject? playerObject;
    public float movementSpeed;
    public float playerMovement;

    // what this keeps for one run lives in the current world
    private sealed class PerWorld
    {
        public JoystickRoaming? instance;
    }

    private static PerWorld S => World.Current.Own<PerWorld>();

    private static JoystickRoaming? instance
    {
        get => S.instance;
        set => S.instance = value;
    }

    private Rigidbody? _body;

    public static JoystickRoaming? Instance => Exists(instance) ? instance : null;

    protected override void Awake()
    {
        if (!Exists(instance))
        {
            instance = this;
        }
    }

    protected override void FixedUpdate()
    {
        var x = Exists(dynamicJoystick) ? dynamicJoystick.Horizontal : 0f;
        var y = Exists(dynamicJoystick) ? dynamicJoystick.Vertical : 0f;
        var step = new Vector3(x, 0f, y) * movementSpeed * Time.DeltaTime;
        if (!Exists(playerObject))
        {
            return;
        }
        if (step.Length() > 0f)
        {
            playerObject.Transform.Rotation = Rotations.FromEuler(0f, MathF.Atan2(x, y) * Rotations.Rad2Deg, 0f);
        }
        if (Body() is { } body)
        {
            body.Velocity = step * playerMovement;
        }
    }

    public void ActivateDynamicJoystick() => dynamicJoystick?.GameObject.SetActive(true);

    public void DeactivateDynamicJoystick() => dynamicJoystick?.GameObject.SetActive(false);

    public void SetPlayerPos(Vector3 t_Pos)
    {
        if (Exists(playerObject))
        {
            playerObject.Transform.Position = t_Pos;
        }
    }

    public Transform? GetPlayerTrans() => Exists(playerObject) ? playerObject.Transform : null;

    private Rigidbody? Body()
    {
        if (!Exists(_body) || _body.GameObject != playerObject)
        {
            _body = playerObject!.GetComponent<Rigidbody>();
        }
        return _body;
    }
}
