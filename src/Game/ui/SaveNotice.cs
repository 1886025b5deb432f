using Tugtown.Engine;

namespace VARN;

/// <summary>
/// A small strip under the top bar, shown while the game's progress cannot be saved (the disk is full, the
/// save is locked or cannot be written): what is played is kept in memory and stored as soon as the save
/// takes it again, and the player should know that closing now would lose it. It goes away once the
/// waiting writes have landed.
/// </summary>
public class SaveNotice : Component
{
    public GameObject? strip;
    public Text? label;

    private string? _shown;

    /// <summary>What the strip says for a reason the save gives ("the disk is full").</summary>
    public static string TextFor(string reason) => "Progress is not being saved: " + reason;

    protected override void Start() => strip?.SetActive(false);

    protected override void Update()
    {
        var reason = PlayerPrefs.Store.WaitReason;
        if (ReferenceEquals(reason, _shown) || reason == _shown)
        {
            return;
        }
        _shown = reason;
        strip?.SetActive(reason is not null);
        if (reason is not null && label is not null)
        {
            label.Value = TextFor(reason);
        }
    }
}
