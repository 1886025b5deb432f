using System.Collections;
using System.Numerics;
using Tugtown.Engine;

namespace VARN;

// The gym: entered through its trigger volume (only without a rope), left through the panel's close
// button; a purchase plays the effect of its upgrade until the station is done with it.
public partial class PlayerController
{
    private readonly WaitForSeconds _gymCloseWait = new(0.6f);
    private readonly WaitForSeconds _gymEffectWait = new(0.1f);

    protected override void OnTriggerEnter(Collider other)
    {
        VolumeEntered(other.GameObject);
    }

    /// <summary>A body entered one of the player's trigger volumes: the gym opens to a player without a rope.</summary>
    internal void VolumeEntered(GameObject other)
    {
        Log.Info(other.Name);
        if (!other.CompareTag("GYM") || isRopeAttached)
        {
            return;
        }
        isInGym = true;
        UIManager.Instance?.ActivateGymPanel();
        Gameplay.Instance?.DeactivateInput();
        if (gymPos is not null)
        {
            Transform.Position = gymPos.Position;
        }
        Transform.EulerAngles = new Vector3(0f, -150f, 0f);
        if (camFollow is not null)
        {
            camFollow.isUpgradeCamera = true;
        }
    }

    public void GymCloseButton()
    {
        StartRoutine(GymCloseRoutine());
    }

    public void PlayGymMenu(PlayerUpgrade gymMenu)
    {
        isgymAnim = true;
        StartRoutine(GymEffectRoutine(gymMenu));
    }

    public void ResetGym()
    {
        isgymAnim = false;
        attractionParticle?.SetActive(false);
        capacityParticle?.SetActive(false);
        speedParticle?.SetActive(false);
    }

    private IEnumerator GymCloseRoutine()
    {
        isInGym = false;
        if (camFollow is not null)
        {
            camFollow.isUpgradeCamera = false;
        }
        PlayIdle();
        yield return _gymCloseWait;
        if (gymStandPos is not null)
        {
            Transform.Position = gymStandPos.Position;
        }
    }

    private IEnumerator GymEffectRoutine(PlayerUpgrade gymMenu)
    {
        switch (gymMenu)
        {
            case PlayerUpgrade.CAPACITY:
                capacityParticle?.SetActive(true);
                break;
            case PlayerUpgrade.MOVEMENT_SPEED:
                speedParticle?.SetActive(true);
                break;
            case PlayerUpgrade.ATTRACTION:
                attractionParticle?.SetActive(true);
                break;
        }
        yield return _gymEffectWait;
    }
}
