using System.Collections;
using System.Numerics;
using Tugtown.Engine;

namespace VARN;

/// <summary>Ropes the showcase person on the first frame and walks the player away with it in tow.</summary>
public class ShowcaseRoper : Component
{
    private PlayerController? _player;
    private Vehicle? _person;

    public void Set(PlayerController player, Vehicle person)
    {
        _player = player;
        _person = person;
    }

    protected override void Start() => StartRoutine(Run());

    private IEnumerator Run()
    {
        yield return null;
        var input = ScriptedInput.Attach();
        _player!.ActivateDynamicJoystick();
        _person!.isReadyToAttach = true;
        _player.TouchContinued(_person.GameObject);
        yield return new WaitForSeconds(1.7f);
        // walk off so the rope pulls the limp person along
        input.SetStick(new Vector2(0f, -1f));
        yield return new WaitForSeconds(2.5f);
        input.SetStick(Vector2.Zero);
    }
}
