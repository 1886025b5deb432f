using System.Numerics;
using Tugtown.Engine;

namespace Tugtown.Services;

/// <summary>
/// The local social service: initialise, activate the app, log in with read permissions (a small login sheet
/// in the window; headless, the configured test account), the access token, graph requests answered from the
/// account with a generated 128×128 picture, link sharing and app events. Answers come on the main thread.
/// </summary>
public static class SocialService
{
    /// <summary>The journal's name of this service.</summary>
    public const string Name = "SocialService";

    /// <summary>Real seconds before an answer arrives.</summary>
    public const float Latency = 0.1f;

    /// <summary>Real seconds from the initialise call to its completion.</summary>
    public const float InitLatency = 0.05f;

    // what this keeps for one run lives in the current world
    private sealed class PerWorld
    {
        public SocialTestAccount? Account;
        public GameObject? Sheet;
        public bool IsInitialized;
        public SocialAccessToken? CurrentAccessToken;
        public int ActivateCount;
        public string SharePostId = "";
        public bool ShareCancelled;
    }

    private static PerWorld S => World.Current.Own<PerWorld>();

    /// <summary>True once the initialisation has completed.</summary>
    public static bool IsInitialized
    {
        get => S.IsInitialized;
        private set => S.IsInitialized = value;
    }

    /// <summary>True while a user is logged in.</summary>
    public static bool IsLoggedIn => CurrentAccessToken is not null;

    /// <summary>The logged-in user's access, or null.</summary>
    public static SocialAccessToken? CurrentAccessToken
    {
        get => S.CurrentAccessToken;
        private set => S.CurrentAccessToken = value;
    }

    /// <summary>Times the app was activated.</summary>
    public static int ActivateCount
    {
        get => S.ActivateCount;
        private set => S.ActivateCount = value;
    }

    /// <summary>The account that logs in: the build's test account unless set.</summary>
    public static SocialTestAccount Account
    {
        get => S.Account ??= BuildSettings.Current.SocialTestAccount;
        set => S.Account = value;
    }

    /// <summary>The post identifier that shares answer with (tests).</summary>
    public static string SharePostId
    {
        get => S.SharePostId;
        set => S.SharePostId = value;
    }

    /// <summary>Whether shares are answered as cancelled (tests).</summary>
    public static bool ShareCancelled
    {
        get => S.ShareCancelled;
        set => S.ShareCancelled = value;
    }

    /// <summary>True while the login sheet is on screen.</summary>
    public static bool IsLoginSheetOpen => EngineObject.Exists(S.Sheet);

    /// <summary>Initialises the service; <paramref name="onInitComplete"/> runs once it is usable.</summary>
    public static void Init(Action? onInitComplete, Action<bool>? onHideGame = null)
    {
        EventJournal.Record(Name, "Init");
        ServiceHost.After(InitLatency, () =>
        {
            IsInitialized = true;
            onInitComplete?.Invoke();
        });
    }

    /// <summary>Tells the service that the app is active.</summary>
    public static void ActivateApp()
    {
        ActivateCount++;
        EventJournal.Record(Name, "ActivateApp", ("initialized", IsInitialized));
    }

    /// <summary>Logs a user in with read permissions; the answer goes to <paramref name="callback"/>.</summary>
    public static void LogInWithReadPermissions(IEnumerable<string> permissions, Action<LoginResult> callback)
    {
        var asked = permissions.ToList();
        EventJournal.Record(Name, "LogInWithReadPermissions", ("permissions", asked));
        if (!IsInitialized)
        {
            ServiceHost.After(0f, () => callback(new LoginResult(false, "The service is not initialised", null)));
            return;
        }
        if (Application.IsHeadless)
        {
            ServiceHost.After(Latency, () => callback(Grant(asked)));
            return;
        }
        OpenSheet(asked, callback);
    }

    /// <summary>Logs the user out.</summary>
    public static void LogOut()
    {
        CurrentAccessToken = null;
        EventJournal.Record(Name, "LogOut");
    }

    /// <summary>Answers a graph request from the logged-in account.</summary>
    public static void API(string query, GraphMethod method, Action<GraphResult> callback)
    {
        EventJournal.Record(Name, "API", ("query", query), ("method", method.ToString()));
        ServiceHost.After(Latency, () => callback(Answer(query, method)));
    }

    /// <summary>Shares a link; the answer goes to <paramref name="callback"/>.</summary>
    public static void ShareLink(Uri contentUrl, string contentTitle, string contentDescription, Uri? photoUrl, Action<ShareResult> callback)
    {
        EventJournal.Record(Name, "ShareLink", ("link", contentUrl?.AbsoluteUri), ("title", contentTitle), ("description", contentDescription), ("photo", photoUrl?.AbsoluteUri));
        ServiceHost.After(Latency, () =>
        {
            if (contentUrl is null || (contentUrl.Scheme != Uri.UriSchemeHttp && contentUrl.Scheme != Uri.UriSchemeHttps))
            {
                callback(new ShareResult(false, "Only http and https links can be shared", ""));
                return;
            }
            callback(new ShareResult(ShareCancelled, "", SharePostId));
        });
    }

    /// <summary>Logs an app event with an optional value to sum and named parameters.</summary>
    public static void LogAppEvent(string logEvent, float? valueToSum = null, Dictionary<string, object>? parameters = null)
    {
        EventJournal.Record(Name, "LogAppEvent", ("event", logEvent), ("valueToSum", valueToSum), ("parameters", parameters));
    }

    /// <summary>Answers an open login sheet as its buttons would (true: continue, false: cancel).</summary>
    public static bool AnswerLoginSheet(bool accept)
    {
        if (!EngineObject.Exists(S.Sheet))
        {
            return false;
        }
        var b = S.Sheet.GetComponentsInChildren<Button>()[accept ? 0 : 1];
        b.Press();
        return true;
    }

    /// <summary>The generated profile picture of a user: 128×128, a colour field with a ring, from the user id.</summary>
    public static Texture2D MakePicture(string userId)
    {
        var hash = 17u;
        foreach (var ch in userId)
        {
            hash = hash * 31u + ch;
        }
        var a = new Color(((hash >> 16) & 0xFF) / 255f * 0.6f + 0.2f, ((hash >> 8) & 0xFF) / 255f * 0.6f + 0.2f, (hash & 0xFF) / 255f * 0.6f + 0.2f);
        var tex = new Texture2D(128, 128);
        for (var y = 0; y < 128; y++)
        {
            for (var x = 0; x < 128; x++)
            {
                var d = Vector2.Distance(new Vector2(x, y), new Vector2(63.5f, 63.5f));
                var c = d < 30f ? Color.White : d < 40f ? a : Color.Lerp(a, Color.Black, y / 256f);
                tex.SetPixel(x, y, c);
            }
        }
        tex.Apply();
        return tex;
    }

    private static LoginResult Grant(List<string> asked)
    {
        var account = Account;
        var granted = asked.Where(p => account.Permissions.Contains(p)).ToList();
        CurrentAccessToken = new SocialAccessToken(account.UserId, granted);
        EventJournal.Record(Name, "LoggedIn", ("userId", account.UserId), ("permissions", granted));
        return new LoginResult(false, "", CurrentAccessToken);
    }

    private static GraphResult Answer(string query, GraphMethod method)
    {
        var empty = new Dictionary<string, object>();
        if (CurrentAccessToken is null)
        {
            return new GraphResult("No user is logged in", empty, null);
        }
        if (method != GraphMethod.Get)
        {
            return new GraphResult("Only reads are answered", empty, null);
        }
        var q = (query ?? "").TrimStart('/');
        var account = Account;
        if (q.StartsWith("me/picture", StringComparison.Ordinal))
        {
            return new GraphResult("", empty, MakePicture(account.UserId));
        }
        if (q.StartsWith("me?fields=", StringComparison.Ordinal))
        {
            var fields = q["me?fields=".Length..].Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
            var result = new Dictionary<string, object> { ["id"] = account.UserId };
            foreach (var f in fields)
            {
                switch (f)
                {
                    case "name":
                        result["name"] = account.Name;
                        break;
                    case "email" when CurrentAccessToken.Permissions.Contains("email"):
                        result["email"] = account.Email;
                        break;
                    case "email":
                        return new GraphResult("The email permission was not granted", empty, null);
                }
            }
            return new GraphResult("", result, null);
        }
        return new GraphResult($"Unknown path '{query}'", empty, null);
    }

    private static void OpenSheet(List<string> asked, Action<LoginResult> callback)
    {
        if (EngineObject.Exists(S.Sheet))
        {
            EngineObject.DestroyImmediate(S.Sheet);
        }
        var canvas = UiParts.Canvas("SocialLogin", 1050, keepAlive: true);
        var t = canvas.Transform;
        UiParts.Panel(t, "Shade", new Color(0f, 0f, 0f, 0.55f));
        var card = UiParts.Box(t, "Card", new Color(0.97f, 0.97f, 1f), new Vector2(0.5f, 0.5f), new Vector2(900f, 700f), Vector2.Zero).Transform;
        UiParts.Label(card, "Title", "Log in", 60f, new Vector2(0.5f, 1f), new Vector2(800f, 100f), new Vector2(0f, -90f), new Color(0.1f, 0.15f, 0.3f));
        UiParts.Label(card, "Asks", "The game asks for: " + string.Join(", ", asked), 46f, new Vector2(0.5f, 0.6f), new Vector2(800f, 200f), Vector2.Zero, new Color(0.2f, 0.2f, 0.3f));
        var ok = UiParts.Button(card, "Continue", "Continue as " + Account.Name, new Vector2(0.5f, 0f), new Vector2(760f, 120f), new Vector2(0f, 260f), new Color(0.16f, 0.33f, 0.7f));
        var cancel = UiParts.Button(card, "Cancel", "Cancel", new Vector2(0.5f, 0f), new Vector2(760f, 110f), new Vector2(0f, 110f), new Color(0.75f, 0.75f, 0.8f), labelColor: new Color(0.1f, 0.1f, 0.2f));
        var sheet = canvas.GameObject;
        S.Sheet = sheet;
        ok.OnClick.AddListener(() =>
        {
            EngineObject.Destroy(sheet);
            S.Sheet = null;
            callback(Grant(asked));
        });
        cancel.OnClick.AddListener(() =>
        {
            EngineObject.Destroy(sheet);
            S.Sheet = null;
            EventJournal.Record(Name, "LoginCancelled");
            callback(new LoginResult(true, "", null));
        });
    }
}
