using System.Collections;
using Tugtown.Engine;

namespace VARN;

/// <summary>The start cut scene of worlds 2 and 3; it sits on the level controller's object.</summary>
public class level2 : Component
{
    public Animator? commonPart;
    public Animator? levelPart;

    private static readonly WaitForSeconds _beforeCommonPart = new(1f);

    public IEnumerator TransitionRoutine()
    {
        yield return _beforeCommonPart;
        PlayCommonPart();
    }

    public void PlayCommonPart()
    {
        if (commonPart is not null)
        {
            commonPart.Enabled = true;
        }
    }

    /// <summary>Shows the level's own part of the cut scene; offered to animation events and controls.</summary>
    public void PlayBlockPart() => levelPart?.GameObject.SetActive(true);
}
