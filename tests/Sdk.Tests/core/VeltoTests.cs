/*
 * Checks how Velto starts the modules of a registered template, follows how many are ready, fills
 * the splash bar and opens the next scene. Most tests call Scenes to set the build list and load
 * scene 0, Template to register a root with TestModule children, and Boot to run Velto.InitialLoad
 * until the modules have started; that order matters, because the start needs both the scene and
 * the template. Late modules are then reported by hand, and the results are read from Velto's
 * static state, the active scene and the log. The last two tests cover IDKeeper and StringDebug on
 * their own.
 */
using System.Numerics;
using Tugtown.Engine;
using Tugtown.Services;
using VeltoSDK;

namespace Tugtown.Tests.Sdk.Core;

/// <summary>A module for the core's cases: ready at once, later, twice, or failing at its start.</summary>
internal sealed class TestModule : Component, IVeltoInitiatable
{
    /// <summary>
    /// Later leaves the report to a call of ReportReady; Throws fails after the start has been
    /// recorded, and never reports.
    /// </summary>
    public enum Mode { AtOnce, Later, Twice, Throws }

    public Mode mode;
    public bool logsForced;
    public int starts;
    /// <summary>
    /// Kept from the start so that a module can report in a later frame; it is null until then, so
    /// ReportReady is valid only after Boot.
    /// </summary>
    private Action<IVeltoInitiatable>? _ready;

    /// <summary>
    /// Static, so it outlives a single test; the constructor of VeltoTests clears it.
    /// </summary>
    public static readonly List<string> StartOrder = new();

    public string LogColorCode => "123456";

    /// <summary>
    /// TestModule does not set this itself: it announces readiness through the callback alone.
    /// </summary>
    public bool IsReady { get; set; }

    public void InitializeSuperEarly(bool hasConsent, Action<IVeltoInitiatable> onModuleReadyToUse)
    {
        starts++;
        // Recorded before the switch, so a module that throws still appears, as in "m1:Throws".
        StartOrder.Add(Name + ":" + mode);
        _ready = onModuleReadyToUse;
        switch (mode)
        {
            case Mode.AtOnce:
                onModuleReadyToUse(this);
                break;
            case Mode.Twice:
                onModuleReadyToUse(this);
                onModuleReadyToUse(this);
                break;
            case Mode.Throws:
                throw new InvalidOperationException("the test module broke");
        }
    }

    public void ReportReady() => _ready!(this);

    public void ForceDisableLogs() => logsForced = true;
}

public class VeltoTests
{
    private readonly List<LogEntry> _log;

    public VeltoTests()
    {
        _log = SdkWorld.Begin();
        TestModule.StartOrder.Clear();
    }

    /// <summary>
    /// Keeps only the Info lines in the core's colour, so lines in another colour or without a tag
    /// drop out.
    /// </summary>
    private static List<string> Colored(List<LogEntry> log) =>
        log.Where(e => e.Level == Tugtown.Engine.LogLevel.Info && e.Message.StartsWith("<color=#00ffff>", StringComparison.Ordinal)).Select(e => e.Message).ToList();

    /// <summary>Build list: a splash (or an empty first scene) and four more scenes; the template holds one module per mode given.</summary>
    private static GameObject Template(Action<Velto>? configure, params TestModule.Mode[][] children)
    {
        var root = GameObject.CreateTemplate(Velto.TemplateName);
        var velto = root.AddComponent<Velto>();
        configure?.Invoke(velto);
        for (var i = 0; i < children.Length; i++)
        {
            var child = new GameObject("m" + i, root.Transform);
            // Each inner array is one child and each mode in it one component: [AtOnce, Later]
            // puts two modules on the same object, in that order.
            foreach (var mode in children[i])
            {
                child.AddComponent<TestModule>().mode = mode;
            }
        }
        Resources.Register(Velto.TemplateName, () => root);
        return root;
    }

    private static void Scenes(bool withSplash)
    {
        var entries = new List<SceneEntry>
        {
            new("Splash", _ =>
            {
                // Scene 0 keeps the name "Splash" even when it is empty, so scene names read the
                // same in both set-ups.
                if (!withSplash)
                {
                    return;
                }
                var go = new GameObject("Splash");
                go.AddComponent<RectTransform>();
                var img = go.AddComponent<Image>();
                // Starts empty, so any other fill seen later was written during the test.
                img.FillAmount = 0f;
                go.AddComponent<VeltoSplash>().progressImage = img;
            }),
        };
        for (var i = 1; i <= 4; i++)
        {
            entries.Add(new SceneEntry("Scene" + i, _ => { }));
        }
        SceneManager.SetBuildList(entries);
        // Loaded here so that the splash already exists when Boot starts the core.
        SceneManager.LoadScene(0);
    }

    private void Boot()
    {
        Velto.InitialLoad();
        // Waits until the modules have been started, not until they are ready; on a timeout the
        // message carries the whole log.
        Assert.True(Frames.RunUntil(() => Velto.initialized, 1), "the modules never started: " + string.Join("\n", _log.Select(e => e.Message)));
    }

    /// <summary>
    /// Looks under the live Velto object, so it works only after Boot.
    /// </summary>
    private static TestModule Module(int child, int index = 0) =>
        Velto.veltoGo!.Transform.GetChild(child).GameObject.GetComponents<TestModule>()[index];

    [Fact]
    public void Three_of_four_ready_at_once_shows_three_quarters_once_then_fills_and_opens_index_1()
    {
        Scenes(withSplash: true);
        Template(null, [TestModule.Mode.AtOnce], [TestModule.Mode.AtOnce], [TestModule.Mode.Later], [TestModule.Mode.AtOnce]);
        Boot();
        var fills = new List<float>();
        void Sample()
        {
            // Records a fill only when it differs from the last one, and checks that the splash
            // still exists because the scene change takes it away.
            if (EngineObject.Exists(VeltoSplash.Instance) && (fills.Count == 0 || fills[^1] != VeltoSplash.Instance!.progressImage!.FillAmount))
            {
                fills.Add(VeltoSplash.Instance!.progressImage!.FillAmount);
            }
        }
        Sample();
        for (var i = 0; i < 60; i++)
        {
            Frames.Step();
            Sample();
        }
        Assert.Equal(0.75f, Velto.progress);
        Module(2).ReportReady();
        // Samples before it reads IsReady, so a fill made in the very frame that ends the wait is
        // not missed.
        Assert.True(Frames.RunUntil(() => { Sample(); return Velto.IsReady; }, 2));
        Assert.Equal([0.75f, 1f], fills);
        Frames.Step();
        Assert.Equal("Scene1", SceneManager.GetActiveScene().Name);
        // Cuts off the 15 characters of the opening colour tag and the 8 of the closing one. A
        // "Velto readiness" line would pass the filter too, so the exact list also shows that none
        // is logged while a splash is present.
        Assert.Equal(["Velto Created", "Velto Is Ready"], Colored(_log).Select(s => s[15..^8]).Where(s => s.StartsWith("Velto", StringComparison.Ordinal)).ToList());
        Assert.True(Velto.veltoGo!.IsKeptAlive);
        Assert.True(Velto.veltoGo.IsAlive);
    }

    [Fact]
    public void Without_a_splash_the_share_is_logged_once_and_the_wait_goes_on_frame_by_frame()
    {
        Scenes(withSplash: false);
        Template(null, [TestModule.Mode.AtOnce], [TestModule.Mode.AtOnce], [TestModule.Mode.Later], [TestModule.Mode.AtOnce]);
        Boot();
        Frames.RunSeconds(2);
        Module(2).ReportReady();
        Frames.RunSeconds(3);
        Assert.Single(Colored(_log), l => l == "<color=#00ffff>Velto readiness: 0.75</color>");
        // Without a splash, Velto stays unready here even though the last module has reported, and
        // no scene is opened.
        Assert.False(Velto.IsReady);
        Assert.Equal("Splash", SceneManager.GetActiveScene().Name);
    }

    [Fact]
    public void DisableVeltoLogs_silences_the_core_and_the_modules_but_the_bar_still_fills_before_the_load()
    {
        Scenes(withSplash: true);
        Template(v => v.disableVeltoLogs = true, [TestModule.Mode.AtOnce], [TestModule.Mode.Later]);
        Boot();
        Frames.RunSeconds(1);
        // One of two modules is ready, yet the bar stays at 0 instead of 0.5 while logs are
        // disabled; it goes straight to 1 once both are ready.
        Assert.Equal(0f, VeltoSplash.Instance!.progressImage!.FillAmount);
        Assert.True(Module(0).logsForced && Module(1).logsForced);
        Module(1).ReportReady();
        Assert.True(Frames.RunUntil(() => Velto.IsReady, 2));
        Assert.Equal(1f, VeltoSplash.Instance.progressImage.FillAmount);
        Assert.Equal(["<color=#00ffff>Max Initialized</color>"], Colored(_log));
    }

    [Theory]
    [InlineData(0, "Scene1")]
    [InlineData(-3, "Scene1")]
    [InlineData(4, "Scene4")]
    public void AutoLoadSceneIndex_of_zero_or_less_opens_index_1(int index, string expected)
    {
        Scenes(withSplash: true);
        Template(v => v.autoLoadSceneIndex = index, [TestModule.Mode.AtOnce]);
        Boot();
        Assert.True(Frames.RunUntil(() => Velto.IsReady, 2));
        Frames.Step();
        Assert.Equal(expected, SceneManager.GetActiveScene().Name);
    }

    [Fact]
    public void SkipUsingSplashScene_becomes_ready_in_the_step_the_last_module_reports_and_loads_nothing()
    {
        Scenes(withSplash: true);
        Template(v => v.skipUsingSplashScene = true, [TestModule.Mode.Later]);
        Boot();
        Frames.RunSeconds(1);
        Module(0).ReportReady();
        // The report alone does not change the state; the next poll has to notice it.
        Assert.False(Velto.IsReady);
        // the next poll is at most 0.25 s away
        Assert.True(Frames.RunUntil(() => Velto.IsReady, 0.26));
        Frames.RunSeconds(2);
        Assert.Equal("Splash", SceneManager.GetActiveScene().Name);
    }

    [Fact]
    public void SkipAutoLoadNextScene_fills_the_bar_and_stays()
    {
        Scenes(withSplash: true);
        Template(v => v.skipAutoLoadNextScene = true, [TestModule.Mode.AtOnce]);
        Boot();
        Assert.True(Frames.RunUntil(() => Velto.IsReady, 2));
        Frames.RunSeconds(1);
        Assert.Equal("Splash", SceneManager.GetActiveScene().Name);
        Assert.Equal(1f, VeltoSplash.Instance!.progressImage!.FillAmount);
    }

    [Fact]
    public void ExecuteOnInitConfirmed_waits_for_the_start_before_it_and_answers_at_once_after_it()
    {
        Scenes(withSplash: true);
        Template(null, [TestModule.Mode.AtOnce]);
        var early = new List<bool>();
        Velto.ExecuteOnInitConfirmed(early.Add);
        // A null callback is accepted and must not disturb the start.
        Velto.ExecuteOnInitConfirmed(null);
        Assert.Empty(early);
        Boot();
        Frames.RunSeconds(1);
        Assert.Equal([true], early);
        var late = new List<bool>();
        Velto.ExecuteOnInitConfirmed(late.Add);
        // No frame is stepped, so the answer has to come inside the call.
        Assert.Equal([true], late);
        Assert.Equal([true], early);
    }

    [Fact]
    public void A_module_that_throws_logs_two_errors_and_the_rest_start_and_finish()
    {
        Scenes(withSplash: true);
        Template(null, [TestModule.Mode.AtOnce], [TestModule.Mode.Throws], [TestModule.Mode.AtOnce]);
        Boot();
        // The first error is the exception's message, the second names the type of the module.
        Assert.Equal(["the test module broke", "A velto SDK wrapper has failed to initialize properly!: TestModule"], _log.Lines(Tugtown.Engine.LogLevel.Error));
        Assert.Equal(["m0:AtOnce", "m1:Throws", "m2:AtOnce"], TestModule.StartOrder);
        // The broken module never reports, but it does not hold back readiness either.
        Assert.True(Frames.RunUntil(() => Velto.IsReady, 2));
    }

    [Fact]
    public void A_module_that_reports_twice_is_not_listed_the_second_time()
    {
        Scenes(withSplash: true);
        Template(null, [TestModule.Mode.Twice], [TestModule.Mode.Later]);
        Boot();
        Assert.Equal(["Ready velto is not listed!"], _log.Lines(Tugtown.Engine.LogLevel.Error));
        Assert.Single(Velto.velto!.PendingModules);
        Frames.RunSeconds(1);
        // One of two modules is ready, so the share is 0.5; the duplicate report neither counts
        // again nor removes the module still pending.
        Assert.Equal(0.5f, Velto.progress);
    }

    [Fact]
    public void Only_direct_children_start_in_child_then_component_order_and_a_second_initialised_event_starts_nothing()
    {
        Scenes(withSplash: true);
        var root = Template(null, [TestModule.Mode.AtOnce, TestModule.Mode.Later], [TestModule.Mode.AtOnce]);
        // Neither this module on the root nor the one two levels down may start, since only direct
        // children are searched.
        root.AddComponent<TestModule>().Name = "root";
        new GameObject("deep", root.Transform.GetChild(1)).AddComponent<TestModule>();
        Boot();
        Assert.Equal(["m0:AtOnce", "m0:Later", "m1:AtOnce"], TestModule.StartOrder);
        Frames.RunSeconds(1);
        // Three modules started and two of them reported, which gives 2/3.
        Assert.Equal(2f / 3f, Velto.progress, 5);

        AdMediationService.InitializeSdk();
        Frames.RunSeconds(0.5);
        Assert.Equal(3, TestModule.StartOrder.Count);
        // The second event is logged again, while the start count above stays at 3.
        Assert.Equal(2, Colored(_log).Count(l => l.Contains("Max Initialized", StringComparison.Ordinal)));
    }

    [Fact]
    public void Without_the_template_no_module_starts()
    {
        Scenes(withSplash: true);
        // The factory returns a plain object instead of a GameObject, so no template can be made
        // from it. Boot is avoided because it would fail waiting for modules that never start.
        Resources.Register(Velto.TemplateName, static () => new object());
        Velto.InitialLoad();
        Frames.RunSeconds(1);
        Assert.Null(Velto.veltoGo);
        Assert.False(Velto.initialized);
        Assert.Contains(_log.Lines(Tugtown.Engine.LogLevel.Error), l => l.Contains("VeltoSDK", StringComparison.Ordinal));
    }

    [Fact]
    public void The_start_hands_the_key_to_the_ad_service_with_verbose_logging_off_and_keeps_it_out_of_the_journal()
    {
        Scenes(withSplash: true);
        Template(null);
        Velto.InitialLoad();
        // Read before any frame is stepped, so all three calls are made inside InitialLoad, with
        // the key set before the service is initialised.
        Assert.Equal(["SetVerboseLogging", "SetSdkKey", "InitializeSdk"], SdkWorld.Calls(AdMediationService.Name));
        Assert.False(AdMediationService.VerboseLogging);
        Assert.True(Velto.hasConsent);
        var key = BuildSettings.Current.SdkKey;
        Assert.DoesNotContain(EventJournal.Entries, e => EventJournal.ToJson(e).Contains(key, StringComparison.Ordinal));
        Frames.RunSeconds(0.5);
        Assert.True(Velto.consentDialogApplicableDetected);
    }

    /// <summary>
    /// The iOS id plays no part in validity: null and "" both fail although "x" is given beside
    /// them, and "a1" passes without one. An invalid id is still returned unchanged.
    /// </summary>
    [Theory]
    [InlineData(null, "x", false)]
    [InlineData("", "x", false)]
    [InlineData("a1", null, true)]
    public void IDKeeper_is_valid_only_with_an_android_id(string? android, string? ios, bool valid)
    {
        var k = new IDKeeper(android, ios);
        Assert.Equal(valid, k.isValid);
        Assert.Equal(android, k.id);
        // Goes through the implicit conversion to string, which has to yield the same value as id,
        // null included.
        string? s = k;
        Assert.Equal(android, s);
        Assert.False(new IDKeeper().isValid);
    }

    [Fact]
    public void StringDebug_wraps_the_line_in_the_colour_tag()
    {
        StringDebug.Log("hello", "abcdef");
        StringDebug.Log("plain");
        // Without a colour the text is logged bare, with no empty tag around it.
        Assert.Equal(["<color=#abcdef>hello</color>", "plain"], _log.Lines(Tugtown.Engine.LogLevel.Info));
    }
}
