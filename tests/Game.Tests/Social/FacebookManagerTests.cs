/*
 * Runs the Facebook manager against a social service with a test account and checks login, stored
 * profile, picture file and sharing. Creating a manager also starts the service, whose answers
 * come only as frames run, so most tests build on a ready manager and then give each request time
 * to finish. Failures that the account would not produce are reached by handing made-up results
 * straight to the manager's callbacks. Results are read from the preferences, the captured log,
 * the event journal, the widgets and three counters fed by the manager's events.
 */
using Tugtown.Engine;
using Tugtown.Services;
using Tugtown.Tests.Game.Analytics;
using VARN;

namespace Tugtown.Tests.Game.Social;

public sealed class FacebookManagerTests : IDisposable
{
    /// <summary>
    /// Compared character for character with the journal, so the order of the parameters counts as
    /// well as the size of 128.
    /// </summary>
    private const string PictureQuery = "me/picture?type=square&height=128&width=128";
    private static readonly SocialTestAccount _account = new("4242", "Ada Rope", "ada@example.org", ["public_profile", "email", "user_friends"]);

    /// <summary>
    /// xUnit makes a new instance for each test, so the random name gives each one a folder of its
    /// own and no picture carries over.
    /// </summary>
    private readonly string _dataDir = Path.Combine(Path.GetTempPath(), "tugtown-social-" + Guid.NewGuid().ToString("N"));
    private readonly List<LogEntry> _log;
    private int _succeeded;
    private int _failed;
    private int _shared;

    public FacebookManagerTests()
    {
        World.Begin();
        Log.ToConsole = false;
        _log = Log.StartCapture();
        Application.PersistentDataPath = _dataDir;
        SocialService.Account = _account;
    }

    public void Dispose()
    {
        // Tests that store nothing may never create the folder, and deleting a missing one would
        // throw.
        if (Directory.Exists(_dataDir))
        {
            Directory.Delete(_dataDir, recursive: true);
        }
    }

    private string PicturePath => Path.Combine(_dataDir, "userFacebookInfoFolder", "userFacebookProfilePicture.png");

    private static Text Widget(string name) => new GameObject(name).AddComponent<Text>();

    /// <summary>
    /// Returns before the service has finished starting, which the tests for refused logins and
    /// failed starts depend on. Without widgets all the display fields stay unset, while the link
    /// and the three event counters are wired either way.
    /// </summary>
    private FacebookManager Manager(bool widgets)
    {
        return Made.Live<FacebookManager>(m =>
        {
            m.appURL_Android = "https://tugtown.example.org/get";
            if (widgets)
            {
                m.userProfilePicture = new GameObject("picture").AddComponent<Image>();
                m.userID = Widget("id");
                m.userName = Widget("name");
                m.userEmail = Widget("email");
                m.userPermission = Widget("permissions");
                m.errorDisplay = Widget("status");
            }
            m.OnFacebookLoggedInSuccessful.AddSceneListener(() => _succeeded++);
            m.OnFacebookLoggedInFailed.AddSceneListener(() => _failed++);
            m.OnFacebookShare.AddSceneListener(() => _shared++);
        });
    }

    // the manager initialises the service itself, then the answers arrive after their latency
    private FacebookManager Ready(bool widgets = true)
    {
        var m = Manager(widgets);
        // Long enough for the start to complete; a login sent sooner is refused.
        Frames.RunSeconds(0.2);
        Assert.True(SocialService.IsInitialized);
        return m;
    }

    /// <summary>
    /// Keeps the order in which the requests were made, so the tests can check sequence as well as
    /// content.
    /// </summary>
    private static List<string> Queries() => EventJournal.Of(SocialService.Name, "API").Select(e => e.Get("query")).ToList();

    private bool Logged(string message) => _log.Exists(e => e.Message == message);

    [Fact]
    public void A_login_asks_the_three_permissions_then_stores_and_shows_the_profile()
    {
        var m = Ready();

        m.LogInFacebook();
        // Covers the login answer and the profile requests that follow it.
        Frames.RunSeconds(0.5);

        var asked = EventJournal.Of(SocialService.Name, "LogInWithReadPermissions").Single().Data["permissions"];
        Assert.Equal(["public_profile", "email", "user_friends"], Assert.IsAssignableFrom<IEnumerable<string>>(asked));
        Assert.Equal(["/me?fields=name", "/me?fields=email", PictureQuery], Queries());
        // What is stored under the access token key is the account's identifier, the same value
        // the ID widget shows.
        Assert.Equal("4242", PlayerPrefs.GetString("FACEBOOK_USER_ACCESS_TOKEN"));
        Assert.Equal("Ada Rope", PlayerPrefs.GetString("FACEBOOK_USER_NAME"));
        Assert.Equal("ada@example.org", PlayerPrefs.GetString("FACEBOOK_USER_EMAIL"));
        Assert.Equal(("4242", "Ada Rope", "ada@example.org"), (m.GetUserAccessToken(), m.GetUserName(), m.GetUsereEmail()));
        Assert.Equal(("4242", "Ada Rope", "ada@example.org"), (m.userID!.Value, m.userName!.Value, m.userEmail!.Value));
        // A comma follows each permission, the last one included.
        Assert.Equal("public_profile,email,user_friends,", m.userPermission!.Value);
        Assert.NotNull(m.userProfilePicture!.Sprite);
        Assert.Equal((1, 0), (_succeeded, _failed));
        Assert.True(Logged("Login Successful"));
        Assert.True(m.IsFacebookLoggedIn());
    }

    [Fact]
    public void The_stored_picture_file_decodes_to_a_128_square_sprite_with_a_centred_pivot()
    {
        var m = Ready();
        m.LogInFacebook();
        Frames.RunSeconds(0.5);

        Assert.True(File.Exists(PicturePath), "the picture lives in the info folder of the data folder");
        Assert.Equal(Path.Combine(_dataDir, "userFacebookInfoFolder"), m.userFacebookInfoFolder);
        // Starts at 1 by 1, so the size checked below can only have come from the file.
        var texture = new Texture2D(1, 1);
        Assert.True(texture.LoadImage(File.ReadAllBytes(PicturePath)));
        Assert.Equal((128, 128), (texture.Width, texture.Height));
        var sprite = m.GetUserProfilePicture()!;
        Assert.Equal((0f, 0f, 128f, 128f), (sprite.X, sprite.Y, sprite.Width, sprite.Height));
        // With 128 pixels to a unit the 128 pixel picture is exactly one unit wide.
        Assert.Equal((0.5f, 0.5f, 128f), (sprite.PivotX, sprite.PivotY, sprite.PixelsPerUnit));
        // Compares the pixels with the picture made for this identifier, so saving and loading
        // must lose nothing.
        Assert.Equal(SocialService.MakePicture("4242").Pixels, sprite.Texture.Pixels);
    }

    [Fact]
    public void Logging_in_again_repeats_the_whole_answer()
    {
        var m = Ready();
        m.LogInFacebook();
        Frames.RunSeconds(0.5);
        // Removes two results of the first login, so finding them again proves that the second
        // login wrote them and did not just report success.
        PlayerPrefs.DeleteKey("FACEBOOK_USER_ACCESS_TOKEN");
        File.Delete(PicturePath);

        m.LogInFacebook();
        Frames.RunSeconds(0.5);

        Assert.Equal(2, EventJournal.Of(SocialService.Name, "LogInWithReadPermissions").Count);
        // Three requests for each of the two logins: name, email and picture.
        Assert.Equal(6, Queries().Count);
        Assert.Equal(2, _succeeded);
        Assert.Equal("4242", PlayerPrefs.GetString("FACEBOOK_USER_ACCESS_TOKEN"));
        Assert.True(File.Exists(PicturePath));
    }

    [Fact]
    public void With_no_widgets_a_login_still_stores_the_identifier_name_email_and_picture()
    {
        var m = Ready(widgets: false);

        m.LogInFacebook();
        Frames.RunSeconds(0.5);

        Assert.Equal(("4242", "Ada Rope", "ada@example.org"), (m.GetUserAccessToken(), m.GetUserName(), m.GetUsereEmail()));
        Assert.True(File.Exists(PicturePath));
        Assert.Equal(1, _succeeded);
        // Unset widgets must be skipped quietly, without errors in the log.
        Assert.DoesNotContain(_log, e => e.Level == LogLevel.Error);
    }

    [Fact]
    public void A_login_that_is_not_granted_reports_a_cancel_and_stores_nothing()
    {
        // the service is still starting, so the login is refused
        var m = Manager(widgets: true);
        m.LogInFacebook();
        // A single short frame: enough for the refusal to arrive but too little for the service to
        // finish starting.
        Frames.RunSeconds(0.02);

        Assert.Equal((0, 1), (_succeeded, _failed));
        Assert.True(Logged("User cancelled login"));
        Assert.Equal("User cancelled login", m.errorDisplay!.Value);
        Assert.False(PlayerPrefs.HasKey("FACEBOOK_USER_ACCESS_TOKEN"));
        Assert.Empty(Queries());
    }

    [Fact]
    public void Starting_with_a_logged_in_user_refreshes_the_name_and_picture_but_not_the_email()
    {
        // Starts the service and logs in before a manager exists, so the manager meets a service
        // that is already running with a user. That login has its own empty callback, which is why
        // the manager's success event stays at 0.
        SocialService.Init(null);
        Frames.RunSeconds(0.1);
        SocialService.LogInWithReadPermissions(["public_profile", "email"], _ => { });
        Frames.RunSeconds(0.2);
        var m = Manager(widgets: true);
        // With the service already running, creating the manager activates the app at once instead
        // of waiting for a start.
        Assert.Equal(1, SocialService.ActivateCount);

        // the completion of an initialisation that the manager asked for
        m.InitCallback();
        Frames.RunSeconds(0.3);

        Assert.Equal(["/me?fields=name", PictureQuery], Queries());
        Assert.Equal("Ada Rope", m.GetUserName());
        Assert.True(File.Exists(PicturePath));
        Assert.False(PlayerPrefs.HasKey("FACEBOOK_USER_EMAIL"));
        Assert.Equal(2, SocialService.ActivateCount);
        Assert.Equal(0, _succeeded);
    }

    /// <summary>
    /// Activation has to wait for the service's answer: the count is still 0 right after creation
    /// and reaches 1 once frames have run. With nobody logged in, no profile is requested.
    /// </summary>
    [Fact]
    public void Creation_initialises_the_service_once_and_activates_the_app_on_completion()
    {
        Manager(widgets: false);
        Assert.Single(EventJournal.Of(SocialService.Name, "Init"));
        Assert.Equal(0, SocialService.ActivateCount);

        Frames.RunSeconds(0.2);

        Assert.Equal(1, SocialService.ActivateCount);
        Assert.Empty(Queries());
    }

    [Fact]
    public void An_initialisation_that_did_not_complete_is_reported()
    {
        var m = Manager(widgets: true);

        // No frame has run since the manager was created, so the service is not yet initialised
        // and the callback takes its failure path.
        m.InitCallback();

        Assert.True(Logged("Failed to Initialize the Facebook SDK"));
        Assert.Equal("Failed to Initialize the Facebook SDK", m.errorDisplay!.Value);
        Assert.Equal(0, SocialService.ActivateCount);
    }

    /// <summary>
    /// The logged and the displayed text are given separately because for the name they are not
    /// worded alike.
    /// </summary>
    [Theory]
    [InlineData("name", "Failed to fetch user name : boom", "Failed fetch user name : boom")]
    [InlineData("email", "Failed to fetch email : boom", "Failed to fetch email : boom")]
    public void A_failed_profile_answer_keeps_the_stored_value_and_says_why(string field, string logged, string shown)
    {
        var m = Ready();
        var key = field == "name" ? "FACEBOOK_USER_NAME" : "FACEBOOK_USER_EMAIL";
        PlayerPrefs.SetString(key, "kept");
        // Carries both an error and a new value, so the kept value proves that the error is looked
        // at before the data.
        var failed = new GraphResult("boom", new Dictionary<string, object> { [field] = "new" }, null);

        if (field == "name")
        {
            m.StoreUserName(failed);
        }
        else
        {
            m.StoreUserEmail(failed);
        }

        Assert.Equal("kept", PlayerPrefs.GetString(key));
        Assert.True(Logged(logged));
        Assert.Equal(shown, m.errorDisplay!.Value);
    }

    [Fact]
    public void An_answer_without_the_asked_field_is_a_failure_not_a_crash()
    {
        var m = Ready();

        // The error text is empty, so this answer passes as a success until the name is looked up;
        // the missing key must then be reported and nothing stored.
        m.StoreUserName(new GraphResult("", new Dictionary<string, object> { ["id"] = "4242" }, null));

        Assert.False(PlayerPrefs.HasKey("FACEBOOK_USER_NAME"));
        Assert.True(Logged("Failed to fetch user name : the answer has no name"));
    }

    /// <summary>
    /// Covers an error, a missing texture, and an error that comes with a texture. A file is
    /// written only when the error is empty and a texture is present, so either fault alone is
    /// enough to stop it.
    /// </summary>
    [Theory]
    [InlineData("no picture", false)]
    [InlineData("", false)]
    [InlineData("no picture", true)]
    public void A_picture_answer_with_an_error_or_without_a_texture_writes_no_file(string error, bool withTexture)
    {
        var m = Ready();

        m.StoreUserProfilePicture(new GraphResult(error, new Dictionary<string, object>(), withTexture ? new Texture2D(128, 128) : null));

        Assert.False(File.Exists(PicturePath));
        // The error is appended as it is, so with an empty one the message ends right after the
        // colon and space.
        Assert.True(Logged("Unable to fetch profile picture : " + error));
        Assert.Equal("Unable to fetch profile picture : " + error, m.errorDisplay!.Value);
    }

    [Fact]
    public void Asking_for_the_picture_before_one_is_stored_gives_none_and_a_warning()
    {
        var m = Ready();

        // Nobody has logged in yet, so there is no file to read; callers must be ready for null
        // here.
        Assert.Null(m.GetUserProfilePicture());

        Assert.Contains(_log, e => e.Level == LogLevel.Warning && e.Message == "No profile picture is stored yet");
    }

    /// <summary>
    /// The checks have an order: a cancel or an error comes first, then a post identifier, then
    /// plain success. The last row has both a post and an error, and the error wins; a cancel
    /// without an error text leaves the message ending after the colon.
    /// </summary>
    [Theory]
    [InlineData("", false, "", "ShareLink success!", 1)]
    [InlineData("post-77", false, "", "PostID : post-77", 0)]
    [InlineData("", true, "", "ShareLink Error: ", 0)]
    [InlineData("post-77", false, "network down", "ShareLink Error: network down", 0)]
    public void A_share_answer_raises_the_share_event_only_for_success_without_a_post(string postId, bool cancelled, string error, string message, int raised)
    {
        var m = Ready();

        m.OnShareCallback(new ShareResult(cancelled, error, postId));

        Assert.Equal(raised, _shared);
        Assert.True(Logged(message));
        Assert.Equal(message, m.errorDisplay!.Value);
    }

    [Fact]
    public void A_share_sends_the_link_with_empty_texts_and_no_picture()
    {
        var m = Ready();
        // Makes the service answer with a post identifier, so the share ends in the post message
        // and the share event is not raised.
        SocialService.SharePostId = "post-9";

        m.ShareOnFacebook();
        Frames.RunSeconds(0.3);

        var e = Assert.Single(EventJournal.Of(SocialService.Name, "ShareLink"));
        Assert.Equal(("https://tugtown.example.org/get", "", ""), (e.Get("link"), e.Get("title"), e.Get("description")));
        Assert.Null(e.Data["photo"]);
        Assert.Equal("PostID : post-9", m.errorDisplay!.Value);
        Assert.Equal(0, _shared);
    }

    [Fact]
    public void A_share_without_a_link_setting_is_refused_without_calling_the_service()
    {
        // Built without the usual helper, since that would set the link.
        var m = Made.Live<FacebookManager>(f => f.errorDisplay = Widget("status"));

        m.ShareOnFacebook();

        // Checked without running a frame: the refusal happens inside the call, before anything
        // reaches the service.
        Assert.Empty(EventJournal.Of(SocialService.Name, "ShareLink"));
        Assert.Equal("ShareLink Error: the share link is not a valid link", m.errorDisplay!.Value);
    }
}
