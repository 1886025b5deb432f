/*
 * Covers how objects end and how they are carried over: destroying at once, at the end of the
 * frame or after a delay, changing scenes, and copying a template. Frames.Step and Frames.Run
 * drive the world, because scene loads and ordinary destroys take effect only when a frame runs.
 * Small private components hold the references that each case follows, and each case begins with a
 * new world.
 */
using Tugtown.Engine;

namespace Tugtown.Tests.Engine.Core;

public class DestroyAndSceneTests
{
    public DestroyAndSceneTests() => World.Begin();

    private sealed class Singleton : Component
    {
        public static Singleton? Instance;

        protected override void Awake()
        {
            // A destroyed component leaves a non-null reference in the static field. Exists sees
            // that it is gone, where a plain null check would keep the dead instance and never let
            // the next one take its place.
            if (!Exists(Instance))
            {
                Instance = this;
            }
        }
    }

    [Fact]
    public void A_destroyed_object_counts_as_absent_also_through_a_stale_static()
    {
        var s = new GameObject("s").AddComponent<Singleton>();
        Assert.Same(s, Singleton.Instance);
        EngineObject.DestroyImmediate(s.GameObject);
        Assert.False(EngineObject.Exists(Singleton.Instance));
        Assert.False(s.IsAlive);
        Assert.Null(s.GameObject.GetComponent<Singleton>());

        var next = new GameObject("s2").AddComponent<Singleton>();
        Assert.Same(next, Singleton.Instance);
    }

    [Fact]
    public void Destroy_waits_for_the_end_of_the_frame_and_a_delayed_destroy_for_its_time()
    {
        var journal = new List<string>();
        var now = new GameObject("now").AddComponent(new Probe { Journal = journal, Label = "now" });
        var later = new GameObject("later").AddComponent(new Probe { Journal = journal, Label = "later" });
        // The object asks for its own end during Update but still gets the LateUpdate of that
        // frame.
        now.OnUpdate = p => EngineObject.Destroy(p.GameObject);
        EngineObject.Destroy(later.GameObject, 0.5f);
        Frames.Step(0.1);
        Assert.False(now.IsAlive);
        Assert.True(journal.IndexOf("now.LateUpdate") < journal.IndexOf("now.OnDestroy"), "destroyed after the frame's late update");
        // With the step before, this makes 0.4 s of the 0.5 s delay, so the object must still
        // live. The next step reaches 0.5 s and ends it.
        Frames.Run(3, 0.1);
        Assert.True(later.IsAlive);
        Frames.Step(0.1);
        Assert.False(later.IsAlive);
        Assert.Equal(0, World.Current.LiveObjectCount);
    }

    [Fact]
    public void A_single_scene_load_keeps_objects_marked_to_persist_and_destroys_the_rest()
    {
        GameObject? kept = null, dropped = null, keptChild = null;
        // The build functions run only when their scene opens, so the variables they fill are
        // still null until the first step below.
        SceneManager.SetBuildList([
            new SceneEntry("one", _ =>
            {
                kept = new GameObject("kept");
                keptChild = new GameObject("child", kept.Transform);
                dropped = new GameObject("dropped");
                // Only the parent is marked; its child must survive along with it.
                EngineObject.DontDestroyOnLoad(kept);
            }),
            new SceneEntry("two", _ => new GameObject("fresh")),
        ]);
        SceneManager.LoadScene(0);
        Frames.Step();
        Assert.Equal("one", SceneManager.GetActiveScene().Name);
        SceneManager.LoadScene("two");
        // LoadScene only asks for the change. The old scene stays active until the next frame
        // runs.
        Assert.Equal("one", SceneManager.GetActiveScene().Name);
        Frames.Step();
        Assert.Equal("two", SceneManager.GetActiveScene().Name);
        Assert.True(kept!.IsAlive && keptChild!.IsAlive);
        Assert.False(dropped!.IsAlive);
        Assert.NotNull(GameObject.Find("fresh"));
    }

    [Fact]
    public void A_scene_the_build_does_not_hold_logs_an_error_and_the_open_scene_goes_on()
    {
        var log = Log.StartCapture();
        SceneManager.SetBuildList([new SceneEntry("one", _ => new GameObject("a"))]);
        SceneManager.LoadScene("one");
        Frames.Step();
        // One request fails by name and the next by an index past the list's only entry, which
        // makes the two errors counted below.
        SceneManager.LoadScene("Level9");
        SceneManager.LoadScene(7);
        Frames.Step();
        Log.StopCapture();
        Assert.Equal("one", SceneManager.GetActiveScene().Name);
        Assert.NotNull(GameObject.Find("a"));
        Assert.Equal(2, log.Count(e => e.Level == LogLevel.Error));
        Assert.Contains(log, e => e.Message.Contains("'Level9'"));
    }

    /// <summary>
    /// Each field is a different kind of reference that a copy has to follow: object, transform,
    /// component, list element and delegate.
    /// </summary>
    private sealed class Holder : Component
    {
        public GameObject? Inside;
        public Transform? InsideTransform;
        public Holder? Partner;
        public GameObject? Outside;
        public List<Component> Parts = new();
        public Action? Callback;
        public int Calls;

        public void Hit() => Calls++;
    }

    [Fact]
    public void Instantiate_remaps_references_that_point_inside_the_copy_and_keeps_the_rest()
    {
        var outside = new GameObject("outside");
        var template = GameObject.CreateTemplate("npc");
        var body = new GameObject("body", template.Transform);
        var hook = new GameObject("hook", body.Transform);
        var h = template.AddComponent<Holder>();
        // Sits two levels down, so the references to it show that remapping reaches below the
        // direct children.
        var partner = hook.AddComponent<Holder>();
        h.Inside = body;
        h.InsideTransform = hook.Transform;
        h.Partner = partner;
        h.Outside = outside;
        h.Parts.Add(partner);
        h.Callback = partner.Hit;
        Assert.False(template.ActiveInHierarchy);
        // The three template objects are not counted as live; the one counted is the outside
        // object.
        Assert.Equal(1, World.Current.LiveObjectCount);

        var copy = EngineObject.Instantiate(template);
        var ch = copy.GetComponent<Holder>()!;
        var cBody = copy.Transform.GetChild(0).GameObject;
        var cHook = cBody.Transform.GetChild(0).GameObject;
        Assert.Same(cBody, ch.Inside);
        Assert.Same(cHook.Transform, ch.InsideTransform);
        Assert.Same(cHook.GetComponent<Holder>(), ch.Partner);
        Assert.Same(outside, ch.Outside);
        Assert.NotSame(h.Parts, ch.Parts);
        Assert.Same(ch.Partner, ch.Parts[0]);
        // Called through the copy, the delegate must reach the copied partner. Had it kept its old
        // target, the template's partner would have counted the call.
        ch.Callback!();
        Assert.Equal(1, ch.Partner!.Calls);
        Assert.Equal(0, partner.Calls);
        // The outside object plus the copied root, body and hook.
        Assert.Equal(4, World.Current.LiveObjectCount);
        Assert.True(copy.ActiveInHierarchy);
    }

    private sealed class Announcer : Component
    {
        public SceneEvent Announced = new();
        public Holder? Listener;
    }

    [Fact]
    public void Instantiate_copies_a_scene_event_per_copy_with_its_scene_listeners_bound_inside_the_copy()
    {
        var template = GameObject.CreateTemplate("panel");
        var announcer = template.AddComponent<Announcer>();
        var listener = new GameObject("listener", template.Transform).AddComponent<Holder>();
        announcer.Listener = listener;
        // A scene listener is part of what the template holds, so each copy needs its own event
        // with this listener bound to the copied component.
        announcer.Announced.AddSceneListener(listener.Hit);

        var copy = EngineObject.Instantiate(template).GetComponent<Announcer>()!;
        copy.Announced.Invoke();

        Assert.NotSame(announcer.Announced, copy.Announced);
        // The Listener field was remapped as well, so this reads the count of the copy's own
        // listener.
        Assert.Equal(1, copy.Listener!.Calls);
        Assert.Equal(0, listener.Calls);
    }

    /// <summary>
    /// Neither a game object nor a component, so there is no hierarchy whose removal could mark it
    /// as destroyed.
    /// </summary>
    private sealed class Plain : EngineObject;

    [Fact]
    public void A_plain_engine_object_destroyed_at_once_counts_as_absent()
    {
        var p = new Plain();
        EngineObject.DestroyImmediate(p);
        Assert.False(EngineObject.Exists(p));
    }
}
