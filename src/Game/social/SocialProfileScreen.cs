using System.Numerics;
using Tugtown.Engine;
using Tugtown.Services;

namespace VARN;

/// <summary>
/// The in-game profile screen: the social profile's picture, name, e-mail address, identifier and granted
/// permissions, a status line, and the login, share and close buttons. It lives on the social component's
/// object for the whole run, hidden until the player profile badge of a level is tapped.
/// </summary>
public class SocialProfileScreen : Component
{
    public const int SortOrder = 900;

    // what this keeps for one run lives in the current world
    private sealed class PerWorld
    {
        public SocialProfileScreen? instance;
    }

    private static PerWorld S => World.Current.Own<PerWorld>();

    private static SocialProfileScreen? instance
    {
        get => S.instance;
        set => S.instance = value;
    }

    public GameObject? panel;
    public FacebookManager? facebookManager;

    public static SocialProfileScreen? Instance => Exists(instance) ? instance : null;

    /// <summary>True while the screen is shown.</summary>
    public bool IsOpen => Exists(panel) && panel.ActiveSelf;

    protected override void Awake()
    {
        if (!Exists(instance))
        {
            instance = this;
        }
    }

    /// <summary>Shows the screen with what is stored of the profile.</summary>
    public void Open()
    {
        if (!Exists(panel))
        {
            return;
        }
        var fb = facebookManager;
        if (Exists(fb))
        {
            ShowStored(fb.userName, fb.GetUserName());
            ShowStored(fb.userEmail, fb.GetUsereEmail());
            ShowStored(fb.userID, fb.GetUserAccessToken());
            if (Exists(fb.userProfilePicture) && fb.userProfilePicture.Sprite is null && PlayerPrefs.HasKey(fb.FACEBOOK_USER_ACCESS_TOKEN))
            {
                fb.userProfilePicture.Sprite = fb.GetUserProfilePicture();
            }
        }
        panel.SetActive(true);
    }

    public void Close()
    {
        if (Exists(panel))
        {
            panel.SetActive(false);
        }
    }

    /// <summary>Makes the player profile badge of a level a button that opens the screen.</summary>
    public static void LinkBadge(GameObject badge)
    {
        var button = badge.GetComponent<Button>() ?? badge.AddComponent<Button>();
        var face = badge.GetComponent<Image>();
        if (face is not null)
        {
            // the badge takes the press itself instead of letting it through to the joystick below
            face.RaycastTarget = true;
        }
        button.TargetGraphic ??= face;
        button.OnClick.AddSceneListener(static () => Instance?.Open());
    }

    /// <summary>Builds the screen under the social component's object and connects its widgets and buttons.</summary>
    public static SocialProfileScreen Build(FacebookManager manager)
    {
        var canvas = UiParts.Canvas("ProfileScreen", SortOrder, manager.Transform);
        var screen = canvas.GameObject.AddComponent<SocialProfileScreen>();
        screen.facebookManager = manager;

        var shade = UiParts.Panel(canvas.Transform, "Panel", new Color(0f, 0f, 0f, 0.6f));
        var card = UiParts.Box(shade.Transform, "Card", new Color(0.96f, 0.97f, 1f), new Vector2(0.5f, 0.5f), new Vector2(920f, 1380f), Vector2.Zero);
        card.CornerRadius = 40f;
        var t = card.Transform;
        var ink = new Color(0.12f, 0.14f, 0.25f);
        var top = new Vector2(0.5f, 1f);
        UiParts.Label(t, "Title", "Profile", 64f, top, new Vector2(820f, 100f), new Vector2(0f, -90f), ink).Bold = true;

        var frame = UiParts.Box(t, "PictureFrame", new Color(0.8f, 0.84f, 0.95f), top, new Vector2(300f, 300f), new Vector2(0f, -320f));
        frame.CornerRadius = 36f;
        var picture = UiParts.Box(frame.Transform, "UserProfilePicture", Color.White, new Vector2(0.5f, 0.5f), new Vector2(256f, 256f), Vector2.Zero);

        var name = UiParts.Label(t, "UserName", "", 56f, top, new Vector2(820f, 80f), new Vector2(0f, -540f), ink);
        name.Bold = true;
        var email = UiParts.Label(t, "UserEmail", "", 40f, top, new Vector2(820f, 64f), new Vector2(0f, -620f), ink);
        var id = UiParts.Label(t, "UserID", "", 32f, top, new Vector2(820f, 56f), new Vector2(0f, -690f), new Color(0.35f, 0.38f, 0.5f));
        var permissions = UiParts.Label(t, "UserPermission", "", 32f, top, new Vector2(820f, 56f), new Vector2(0f, -750f), new Color(0.35f, 0.38f, 0.5f));
        var status = UiParts.Label(t, "ErrorDisplay", "", 34f, top, new Vector2(820f, 110f), new Vector2(0f, -850f), new Color(0.7f, 0.2f, 0.2f));

        var bottom = new Vector2(0.5f, 0f);
        var login = UiParts.Button(t, "LoginButton", "Log in", bottom, new Vector2(760f, 120f), new Vector2(0f, 420f), new Color(0.16f, 0.33f, 0.7f));
        var share = UiParts.Button(t, "ShareButton", "Share the game", bottom, new Vector2(760f, 120f), new Vector2(0f, 270f), new Color(0.2f, 0.6f, 0.35f));
        var close = UiParts.Button(t, "CloseButton", "Close", bottom, new Vector2(760f, 110f), new Vector2(0f, 120f), new Color(0.75f, 0.75f, 0.8f), labelColor: ink);
        login.OnClick.AddSceneListener(manager.LogInFacebook);
        share.OnClick.AddSceneListener(manager.ShareOnFacebook);
        close.OnClick.AddSceneListener(screen.Close);
        var keys = shade.GameObject.AddComponent<KeyScope>();
        keys.Cancel = close;
        keys.TabFocus = true;

        manager.userProfilePicture = picture;
        manager.userName = name;
        manager.userEmail = email;
        manager.userID = id;
        manager.userPermission = permissions;
        manager.errorDisplay = status;
        screen.panel = shade.GameObject;
        shade.GameObject.SetActive(false);
        return screen;
    }

    private static void ShowStored(Text? widget, string value)
    {
        if (Exists(widget) && value.Length > 0)
        {
            widget.Value = value;
        }
    }
}
