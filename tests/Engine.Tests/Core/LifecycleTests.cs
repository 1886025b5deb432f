/*
 * Checks the order in which components receive their calls, and how switching objects on and off,
 * opening a scene and walking the hierarchy affect it. Most cases give a Probe a shared journal,
 * run some frames and compare the recorded names with the expected order. The last cases leave the
 * frame loop and check transforms and Euler angles by calculation.
 */
using System.Numerics;
using Tugtown.Engine;

namespace Tugtown.Tests.Engine.Core;

public class LifecycleTests
{
    public LifecycleTests() => World.Begin();

    [Fact]
    public void A_component_runs_Awake_OnEnable_then_Start_once_then_Update_each_frame()
    {
        var journal = new List<string>();
        var go = new GameObject("a");
        var p = new Probe { Journal = journal };
        go.AddComponent(p);
        // Both calls happen inside AddComponent, before any frame has run; Start waits for the
        // first frame.
        Assert.Equal(["p.Awake", "p.OnEnable"], journal);

        Frames.Step(0.01);
        Frames.Step(0.01);
        Assert.Equal(["p.Awake", "p.OnEnable", "p.Start", "p.Update", "p.LateUpdate", "p.Update", "p.LateUpdate"], journal);
    }

    [Fact]
    public void An_object_made_during_Update_starts_in_the_next_frame()
    {
        var journal = new List<string>();
        var spawned = false;
        var maker = new Probe { Journal = journal, Label = "maker" };
        maker.OnUpdate = _ =>
        {
            // Without the flag the maker would add another child each frame, and the journal would
            // mix several of them.
            if (!spawned)
            {
                spawned = true;
                new GameObject("child").AddComponent(new Probe { Journal = journal, Label = "new" });
            }
        };
        new GameObject("m").AddComponent(maker);
        Frames.Step(0.01);
        Assert.Contains("new.Awake", journal);
        Assert.DoesNotContain("new.Start", journal);
        Assert.DoesNotContain("new.Update", journal);

        // Cleared so that the positions below belong to the second frame alone.
        journal.Clear();
        Frames.Step(0.01);
        var start = journal.IndexOf("new.Start");
        Assert.True(start >= 0 && start < journal.IndexOf("new.Update"), string.Join(", ", journal));
    }

    [Fact]
    public void Objects_of_a_scene_are_all_wired_before_any_Awake()
    {
        string? seen = null;
        SceneManager.SetBuildList([new SceneEntry("s", _ =>
        {
            var reader = new GameObject("reader").AddComponent(new AwakeReader());
            // Both this callback and Target are set after AddComponent returns. If Awake ran
            // inside that call, as it does outside a scene build, the callback would still be null
            // and seen would stay null.
            reader.OnAwake = () => seen = reader.Target?.Name;
            var target = new GameObject("target");
            reader.Target = target;
        })]);
        SceneManager.LoadScene("s");
        Frames.Step();
        Assert.Equal("target", seen);
    }

    private sealed class AwakeReader : Component
    {
        public GameObject? Target;
        public Action? OnAwake;

        protected override void Awake() => OnAwake?.Invoke();
    }

    [Fact]
    public void Switching_an_object_off_and_on_disables_and_enables_its_subtree_and_stops_its_routines()
    {
        var journal = new List<string>();
        var root = new GameObject("root");
        var child = new GameObject("child", root.Transform);
        var p = child.AddComponent(new Probe { Journal = journal, Label = "c" });
        var ticks = 0;
        // The routine raises ticks once and then waits for the next frame, so a count that stands
        // still means it no longer runs.
        p.StartRoutine(Count());
        Frames.Step();
        // Only the root is switched; the child's component must hear of it through the hierarchy.
        root.SetActive(false);
        Assert.False(child.ActiveInHierarchy);
        Assert.Equal("c.OnDisable", journal[^1]);
        var before = ticks;
        Frames.Run(3);
        Assert.Equal(before, ticks);
        root.SetActive(true);
        Assert.Equal("c.OnEnable", journal[^1]);
        Frames.Run(2);
        // Switching back on enables the component but does not resume the routine, which has to be
        // started again.
        Assert.Equal(before, ticks);

        System.Collections.IEnumerator Count()
        {
            while (true)
            {
                ticks++;
                yield return null;
            }
        }
    }

    [Fact]
    public void Awake_waits_until_an_inactive_object_is_first_switched_on()
    {
        var journal = new List<string>();
        var go = new GameObject("x");
        // Switched off before the component is added; otherwise Awake would run at once in
        // AddComponent.
        go.SetActive(false);
        go.AddComponent(new Probe { Journal = journal });
        Frames.Step();
        Assert.Empty(journal);
        go.SetActive(true);
        Assert.Equal(["p.Awake", "p.OnEnable"], journal);
        Frames.Step();
        Assert.Contains("p.Start", journal);
    }

    [Fact]
    public void A_disabled_component_gets_no_Start_or_Update_until_enabled()
    {
        var journal = new List<string>();
        var p = new GameObject("x").AddComponent(new Probe { Journal = journal });
        // Awake and OnEnable have already run, so this adds OnDisable. Start has not, and it must
        // wait for the second OnEnable and not be lost.
        p.Enabled = false;
        Frames.Run(2);
        Assert.Equal(["p.Awake", "p.OnEnable", "p.OnDisable"], journal);
        p.Enabled = true;
        Frames.Step();
        Assert.Equal(["p.Awake", "p.OnEnable", "p.OnDisable", "p.OnEnable", "p.Start", "p.Update", "p.LateUpdate"], journal);
    }

    [Fact]
    public void Children_are_found_depth_first_and_inactive_ones_only_on_request()
    {
        var root = new GameObject("root");
        var a = new GameObject("a", root.Transform);
        var a1 = new GameObject("a1", a.Transform);
        var b = new GameObject("b", root.Transform);
        // Added in the order a1, b, a, so the expected a, a1, b can only come from walking the
        // tree.
        a1.AddComponent(new Probe { Label = "a1" });
        b.AddComponent(new Probe { Label = "b" });
        a.AddComponent(new Probe { Label = "a" });
        Assert.Equal(["a", "a1", "b"], root.GetComponentsInChildren<Probe>().Select(p => p.Label));
        a.SetActive(false);
        Assert.Equal(["b"], root.GetComponentsInChildren<Probe>().Select(p => p.Label));
        Assert.Equal(["a", "a1", "b"], root.GetComponentsInChildren<Probe>(includeInactive: true).Select(p => p.Label));
        // The search upward begins at the object itself, so a1 finds its own probe before its
        // parent's, even though a is switched off.
        Assert.Same(a1.GetComponent<Probe>(), a1.GetComponentInParent<Probe>());
        // The whole branch under a is inactive, so the first probe found is b's.
        Assert.Same(b.GetComponent<Probe>(), root.GetComponentInChildren<Probe>());
    }

    [Fact]
    public void World_position_follows_the_parent_and_headings_point_the_documented_way()
    {
        var parent = new GameObject("p");
        parent.Transform.Position = new Vector3(10, 0, 0);
        parent.Transform.EulerAngles = new Vector3(0, 90, 0);
        var child = new GameObject("c", parent.Transform);
        child.Transform.LocalPosition = new Vector3(0, 0, 1);
        // A turn of 90 degrees about Y takes local +Z to world +X, so the child lands at (10, 0,
        // 0) + (1, 0, 0).
        AssertNear(new Vector3(11, 0, 0), child.Transform.Position);
        AssertNear(Vector3.UnitX, child.Transform.Forward);
        // Setting a world position has to go back through the parent's turn and offset to a local
        // one, which reading it again checks.
        child.Transform.Position = new Vector3(10, 5, -2);
        AssertNear(new Vector3(10, 5, -2), child.Transform.Position);

        var cam = new GameObject("cam");
        cam.Transform.EulerAngles = new Vector3(60, 0, 0);
        // At 60 degrees of pitch the forward Y is -sin 60, about -0.87.
        Assert.True(cam.Transform.Forward.Y < -0.8f, "a positive pitch looks down");
        var e = cam.Transform.EulerAngles;
        Assert.Equal(60f, e.X, 3);
    }

    [Theory]
    [InlineData(0f, 90f, 0f)]
    [InlineData(30f, 200f, 10f)]
    [InlineData(350f, 45f, 300f)]
    [InlineData(0f, 180f, 0f)]
    public void Euler_angles_round_trip(float x, float y, float z)
    {
        var q = Rotations.FromEuler(x, y, z);
        // Compares rotations and not angles, because different sets of angles can describe the
        // same rotation.
        var back = Rotations.FromEuler(Rotations.ToEuler(q));
        // A quaternion and its negative are the same rotation, so a dot product near 1 or near -1
        // both mean a match.
        Assert.True(MathF.Abs(Quaternion.Dot(q, back)) > 0.99999f, $"({x}, {y}, {z}) came back as {Rotations.ToEuler(q)}");
    }

    /// <summary>
    /// Compares by distance, since turned positions carry small rounding errors that an exact
    /// comparison would reject.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual)
        => Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
}
