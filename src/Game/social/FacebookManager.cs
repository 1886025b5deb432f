using Tugtown.Engine;
using Tugtown.Services;

namespace VARN;

/// <summary>
/// The player's social profile: initialises the social service when no one has, logs the player in with
/// fixed read permissions, fetches the name, e-mail address and a 128×128 picture, keeps them in the
/// preference store and a file in the data folder, shows them in the optional widgets, and shares the app's
/// link. Its operations serve scene controls (the profile screen's buttons). Kept for the whole run.
/// </summary>
public class FacebookManager : Component
{
    private const string PictureQuery = "me/picture?type=square&height=128&width=128";
    private const int PictureSize = 128;

    // what this keeps for one run lives in the current world
    private sealed class PerWorld
    {
        public FacebookManager? instance;
    }

    private static PerWorld S => World.Current.Own<PerWorld>();

    private static FacebookManager? instance
    {
        get => S.instance;
        set => S.instance = value;
    }

    public Image? userProfilePicture;
    public Text? userID;
    public Text? userName;
    public Text? userEmail;
    public Text? userPermission;
    public Text? errorDisplay;
    public SceneEvent OnFacebookLoggedInSuccessful = new();
    public SceneEvent OnFacebookLoggedInFailed = new();
    public string appURL_Android = "";
    public SceneEvent OnFacebookShare = new();
    public string appURL = "";
    public string FACEBOOK_USER_ACCESS_TOKEN = "FACEBOOK_USER_ACCESS_TOKEN";
    public string FACEBOOK_USER_NAME = "FACEBOOK_USER_NAME";
    public string FACEBOOK_USER_EMAIL = "FACEBOOK_USER_EMAIL";
    public string FACEBOOK_USER_PROFILE_PICTURE_LOCATION = "USER_ACCESS_TOKEN_FOR_FACEBOOK";
    public List<string> perms = new() { "public_profile", "email", "user_friends" };
    // the picture's path is made from these two fixed names only, so it always stays in the data folder
    public readonly string userFacebookProfilePicture = "userFacebookProfilePicture.png";
    public readonly string userFacebookInfoFolderName = "userFacebookInfoFolder";
    public string userFacebookInfoFolder = "";

    public static FacebookManager? Instance => Exists(instance) ? instance : null;

    protected override void Awake()
    {
        if (!Exists(instance))
        {
            instance = this;
            DontDestroyOnLoad(GameObject);
        }
        else if (!ReferenceEquals(instance, this))
        {
            Destroy(GameObject);
        }
        appURL = appURL_Android;
        if (SocialService.IsInitialized)
        {
            SocialService.ActivateApp();
        }
        else
        {
            SocialService.Init(InitCallback, OnHideGame);
        }
    }

    public void LogInFacebook() => SocialService.LogInWithReadPermissions(perms, AuthCallback);

    public void AuthCallback(LoginResult result)
    {
        if (SocialService.IsLoggedIn)
        {
            var token = SocialService.CurrentAccessToken!;
            PlayerPrefs.SetString(FACEBOOK_USER_ACCESS_TOKEN, token.UserId);
            Log.Info(token.UserId);
            Show(userID, token.UserId);

            var granted = "";
            foreach (var perm in token.Permissions)
            {
                Log.Info(perm);
                granted += perm + ",";
            }
            Show(userPermission, granted);

            SocialService.API("/me?fields=name", GraphMethod.Get, StoreUserName);
            SocialService.API("/me?fields=email", GraphMethod.Get, StoreUserEmail);
            SocialService.API(PictureQuery, GraphMethod.Get, StoreUserProfilePicture);
            OnFacebookLoggedInSuccessful.Invoke();
            Log.Info("Login Successful");
        }
        else
        {
            Log.Info("User cancelled login");
            Show(errorDisplay, "User cancelled login");
            OnFacebookLoggedInFailed.Invoke();
        }
    }

    public void ShareOnFacebook()
    {
        if (!Uri.TryCreate(appURL, UriKind.Absolute, out var link))
        {
            // an unset or malformed link setting is answered like a refused share instead of failing the click
            OnShareCallback(new ShareResult(false, "the share link is not a valid link", ""));
            return;
        }
        SocialService.ShareLink(link, "", "", null, OnShareCallback);
    }

    public void OnShareCallback(ShareResult result)
    {
        string message;
        if (result.Cancelled || !string.IsNullOrEmpty(result.Error))
        {
            message = "ShareLink Error: " + result.Error;
        }
        else if (string.IsNullOrEmpty(result.PostId))
        {
            OnFacebookShare.Invoke();
            message = "ShareLink success!";
        }
        else
        {
            message = "PostID : " + result.PostId;
        }
        Log.Info(message);
        Show(errorDisplay, message);
    }

    public void InitCallback()
    {
        if (SocialService.IsInitialized)
        {
            SocialService.ActivateApp();
            if (SocialService.IsLoggedIn)
            {
                SocialService.API("/me?fields=name", GraphMethod.Get, StoreUserName);
                SocialService.API(PictureQuery, GraphMethod.Get, StoreUserProfilePicture);
            }
        }
        else
        {
            Log.Warning("Failed to Initialize the Facebook SDK");
            Show(errorDisplay, "Failed to Initialize the Facebook SDK");
        }
    }

    /// <summary>The service's notice that the game is hidden or shown again: nothing to do.</summary>
    public void OnHideGame(bool isGameShown)
    {
    }

    public void StoreUserName(GraphResult result)
    {
        if (Field(result, "name", out var error) is { } name)
        {
            PlayerPrefs.SetString(FACEBOOK_USER_NAME, name);
            Show(userName, name);
            return;
        }
        Log.Warning("Failed to fetch user name : " + error);
        Show(errorDisplay, "Failed fetch user name : " + error);
    }

    public void StoreUserEmail(GraphResult result)
    {
        if (Field(result, "email", out var error) is { } email)
        {
            PlayerPrefs.SetString(FACEBOOK_USER_EMAIL, email);
            Show(userEmail, email);
            return;
        }
        Log.Warning("Failed to fetch email : " + error);
        Show(errorDisplay, "Failed to fetch email : " + error);
    }

    public void StoreUserProfilePicture(GraphResult result)
    {
        if (!string.IsNullOrEmpty(result.Error) || result.Texture is null)
        {
            Log.Warning("Unable to fetch profile picture : " + result.Error);
            Show(errorDisplay, "Unable to fetch profile picture : " + result.Error);
            return;
        }
        userFacebookInfoFolder = Path.Combine(Application.PersistentDataPath, userFacebookInfoFolderName);
        try
        {
            Directory.CreateDirectory(userFacebookInfoFolder);
            OwnFile.WriteAllBytes(PicturePath(), result.Texture.EncodeToPNG());
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // the picture is a nicety: one that cannot be kept (a full disk, a link in its place) is shown no more
            Log.ForUser(LogLevel.Warning, "The profile picture could not be kept: " + e.Message);
            return;
        }
        if (Exists(userProfilePicture))
        {
            userProfilePicture.Sprite = GetUserProfilePicture();
        }
    }

    /// <summary>The stored picture as a sprite, or none (with a warning) when no picture is stored or it cannot be read.</summary>
    public Sprite? GetUserProfilePicture()
    {
        var path = PicturePath();
        if (!File.Exists(path))
        {
            Log.Warning("No profile picture is stored yet");
            return null;
        }
        var texture = new Texture2D(PictureSize, PictureSize);
        if (!texture.LoadImage(File.ReadAllBytes(path)))
        {
            return null;
        }
        return Sprite.Create(texture, 0f, 0f, texture.Width, texture.Height, 0.5f, 0.5f, PictureSize);
    }

    public string GetUserName() => PlayerPrefs.GetString(FACEBOOK_USER_NAME, "");

    public string GetUsereEmail() => PlayerPrefs.GetString(FACEBOOK_USER_EMAIL, "");

    public string GetUserAccessToken() => PlayerPrefs.GetString(FACEBOOK_USER_ACCESS_TOKEN, "");

    public bool IsFacebookLoggedIn() => SocialService.IsLoggedIn;

    private string PicturePath() => Path.Combine(Application.PersistentDataPath, userFacebookInfoFolderName, userFacebookProfilePicture);

    // the named field's text, or null with the reason in error
    private static string? Field(GraphResult result, string field, out string error)
    {
        error = result.Error;
        if (!string.IsNullOrEmpty(error))
        {
            return null;
        }
        if (result.ResultDictionary.TryGetValue(field, out var value) && value is string text)
        {
            return text;
        }
        error = "the answer has no " + field;
        return null;
    }

    private static void Show(Text? widget, string text)
    {
        if (Exists(widget))
        {
            widget.Value = text;
        }
    }
}
