using Tugtown.Engine;

namespace VARN;

/// <summary>
/// The world's name where the player meets the world: under the title of the start card, on a banner that
/// shows for a moment when the level starts, and on the new-world panel, which names the world it opens.
/// </summary>
public class WorldTitle : Component
{
    public string worldName = "";
    public Text? startCardName;
    public GameObject? banner;
    public Text? bannerName;
    public CanvasGroup? bannerFade;
    public Text? nextWorldName;

    public const float BannerSeconds = 2.8f;
    private const float FadeSeconds = 0.4f;

    private float _shownAt = float.NegativeInfinity;

    /// <summary>True while the banner is up.</summary>
    public bool BannerShowing => banner is { ActiveSelf: true };

    protected override void Awake() => banner?.SetActive(false);

    protected override void OnEnable() => GameNotices.Current.LevelStarting += OnLevelStarting;

    protected override void OnDisable() => GameNotices.Current.LevelStarting -= OnLevelStarting;

    protected override void Start()
    {
        if (startCardName is not null)
        {
            startCardName.Value = worldName;
        }
        if (bannerName is not null)
        {
            bannerName.Value = worldName;
        }
        if (nextWorldName is not null)
        {
            nextWorldName.Value = NextWorldName();
        }
    }

    /// <summary>The name of the world that the new-world button opens (the last world opens itself again).</summary>
    public static string NextWorldName()
    {
        var levels = LevelManager.Instance;
        var data = DataManager.Instance;
        var gameplay = Gameplay.Instance;
        if (!Exists(levels) || !Exists(data) || !Exists(gameplay))
        {
            return "";
        }
        var world = levels.GetCurrentLevel();
        var next = Math.Min(world + 1, Math.Max(world, gameplay.GameMaxUpgradeLevel()));
        return data.GetPlayerStatsCurrentLevel(next).name ?? "";
    }

    protected override void Update()
    {
        if (!BannerShowing)
        {
            return;
        }
        var t = Time.Now - _shownAt;
        if (t >= BannerSeconds)
        {
            banner!.SetActive(false);
            return;
        }
        if (bannerFade is not null)
        {
            bannerFade.Alpha = Math.Min(1f, Math.Min(t / FadeSeconds, (BannerSeconds - t) / FadeSeconds));
        }
    }

    private void OnLevelStarting(int world)
    {
        if (worldName.Length == 0 || banner is null)
        {
            return;
        }
        _shownAt = Time.Now;
        if (bannerFade is not null)
        {
            bannerFade.Alpha = 0f;
        }
        banner.SetActive(true);
    }
}
