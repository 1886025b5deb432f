using Tugtown.Engine;

namespace VeltoSDK;

/// <summary>A partner link in the consent dialog: shows its link and opens it when pressed.</summary>
public class QuickLinkButton : Component
{
    public Button? button;
    public string link = "";

    public const float ShortHeight = 65f;
    public const float LongHeight = 95f;
    public const int ShortLinkLength = 64;

    protected override void Start()
    {
        Init();
    }

    public void Init()
    {
        if (button is null || string.IsNullOrEmpty(link))
        {
            Log.Error("Please set link properly!");
            return;
        }
        button.OnClick.RemoveAllListeners();
        var target = link;
        // the platform opens only http and https links; anything else is refused there
        button.OnClick.AddListener(() => Application.OpenURL(target));
    }

    public void SetLink(string newLink)
    {
        link = newLink ?? "";
        button = GetComponent<Button>();
        var label = GetComponentInChildren<Text>(includeInactive: true);
        if (label is not null)
        {
            label.Value = link;
        }
        var rect = GetComponent<RectTransform>();
        if (rect is not null)
        {
            var width = rect.SizeDelta.X;
            rect.SizeDelta = new System.Numerics.Vector2(width, link.Length <= ShortLinkLength ? ShortHeight : LongHeight);
        }
        var pieces = link.Split('.');
        if (pieces.Length > 1)
        {
            Name = pieces[1];
        }
        // a link without a '.' has no second piece: the object keeps the template's name
        Init();
    }
}
