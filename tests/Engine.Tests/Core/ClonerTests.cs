/*
 * Builds a small template tree, instantiates it and compares the copy's fields with the
 * template's. Tree supplies the objects: a Carrier on the root, a Receiver on the child, and one
 * object outside the tree. The rule under test is that references into the tree turn to their
 * counterparts in the copy, while references to anything outside stay as they are. Carrier has a
 * field for each kind of value, and SelfCopier takes over its own remapping through ICopyHook.
 */
using System.Numerics;
using Tugtown.Engine;

namespace Tugtown.Tests.Engine.Core;

/// <summary>What a copy of a tree holds: every kind of field a component may carry, remapped or kept.</summary>
public class ClonerTests
{
    public ClonerTests() => World.Begin();

    /// <summary>
    /// The attribute decides how the copier treats this class: a marked object is copied for each
    /// instance, while an unmarked one such as Material is shared. Self lets an object refer to
    /// itself.
    /// </summary>
    [Serializable]
    private sealed class Settings
    {
        [System.Diagnostics.CodeAnalysis.SuppressMessage("Usage", "CA2235:Mark all non-serializable fields",
            Justification = "[Serializable] marks what the copier copies per instance; a copy remaps the object")]
        public GameObject? Target;
        public int Count;
        public Settings? Self;
    }

    /// <summary>
    /// Holds a reference beside a plain value. Its Target is remapped when the struct is an element
    /// of an array or list, but not when it is a field of the component.
    /// </summary>
    private struct Link
    {
        public GameObject? Target;
        public int Weight;
    }

    private class Base : Component
    {
        /// <summary>
        /// Private in a base class on purpose: reflection on Carrier does not list the private
        /// fields of Base, so a copier has to visit each base type to find this one.
        /// </summary>
        private GameObject? _hidden;

        public GameObject? Hidden
        {
            get => _hidden;
            set => _hidden = value;
        }
    }

    private sealed class Carrier : Base
    {
        public readonly List<GameObject> Fixed = new();
        public readonly Vector3 Offset = new(1f, 2f, 3f);
        /// <summary>
        /// Declared as object, so only the value's runtime type can tell the copier what to do with
        /// it.
        /// </summary>
        public object? Anything;
        public GameObject[] Objects = [];
        public int[] Numbers = [];
        public Vector3[] Points = [];
        public Link[] Links = [];
        public List<Link> LinkList = new();
        public Dictionary<string, GameObject> ByName = new();
        public Settings? First;
        public Settings? Second;
        public Link Direct;
        public Material? Look;
        public string Label = "";
        public Action? Calls;
        public Func<int>? Counter;
        public int Hits;

        public void Hit() => Hits++;

        public int Count() => Hits;
    }

    private sealed class Receiver : Component
    {
        public int Hits;

        public void Hit() => Hits++;
    }

    /// <summary>
    /// The child hangs under the template, so it is copied along with it; `outside` has no parent
    /// and serves as the reference that must survive unchanged.
    /// </summary>
    private static (GameObject Template, GameObject Child, GameObject Outside, Carrier Carrier, Receiver Receiver) Tree()
    {
        var outside = new GameObject("outside");
        var template = GameObject.CreateTemplate("root");
        var child = new GameObject("child", template.Transform);
        var carrier = template.AddComponent<Carrier>();
        var receiver = child.AddComponent<Receiver>();
        return (template, child, outside, carrier, receiver);
    }

    /// <summary>
    /// Each collection mixes inside and outside references, so order and remapping are checked
    /// together: [child, outside, template] must become [cChild, outside, copy], which shows that
    /// the root is remapped as well. Arrays of plain values need their own instance too, or a write
    /// through one copy would show in the template.
    /// </summary>
    [Fact]
    public void Collections_are_copied_per_instance_with_references_inside_the_tree_remapped()
    {
        var (template, child, outside, c, _) = Tree();
        c.Fixed.Add(child);
        c.Fixed.Add(outside);
        c.Objects = [child, outside, template];
        c.Numbers = [1, 2, 3];
        c.Points = [Vector3.UnitX];
        c.Links = [new Link { Target = child, Weight = 4 }, new Link { Target = outside, Weight = 5 }];
        c.LinkList.Add(new Link { Target = child, Weight = 6 });
        c.ByName["child"] = child;
        c.ByName["outside"] = outside;

        var copy = EngineObject.Instantiate(template);
        var cc = copy.GetComponent<Carrier>()!;
        var cChild = copy.Transform.GetChild(0).GameObject;

        Assert.NotSame(c.Fixed, cc.Fixed);
        Assert.Equal([cChild, outside], cc.Fixed);
        Assert.NotSame(c.Objects, cc.Objects);
        Assert.Equal([cChild, outside, copy], cc.Objects);
        Assert.NotSame(c.Numbers, cc.Numbers);
        Assert.Equal([1, 2, 3], cc.Numbers);
        Assert.NotSame(c.Points, cc.Points);
        Assert.Equal([Vector3.UnitX], cc.Points);
        Assert.Equal([cChild, outside], cc.Links.Select(l => l.Target));
        Assert.Equal([4, 5], cc.Links.Select(l => l.Weight));
        Assert.Same(cChild, cc.LinkList[0].Target);
        Assert.Equal(6, cc.LinkList[0].Weight);
        Assert.NotSame(c.ByName, cc.ByName);
        Assert.Same(cChild, cc.ByName["child"]);
        Assert.Same(outside, cc.ByName["outside"]);
        // the template keeps its own
        Assert.Same(child, c.Objects[0]);
        // Remapping struct elements must write to the copied array; done in place on the
        // template's, it would change this target.
        Assert.Same(child, c.Links[0].Target);
    }

    /// <summary>
    /// First, Second and Self all refer to one object, so the copy must have one object in all
    /// three places. That takes a record of what is already copied; without it First and Second
    /// would part, and following Self would never end.
    /// </summary>
    [Fact]
    public void A_serializable_object_is_copied_once_per_instance_and_its_references_remapped()
    {
        var (template, child, outside, c, _) = Tree();
        var settings = new Settings { Target = child, Count = 7 };
        settings.Self = settings;
        c.First = settings;
        c.Second = settings;
        c.Anything = new Settings { Target = outside };

        var cc = EngineObject.Instantiate(template).GetComponent<Carrier>()!;

        Assert.NotSame(settings, cc.First);
        Assert.Same(cc.First, cc.Second);
        Assert.Same(cc.First, cc.First!.Self);
        Assert.Same(cc.GameObject.Transform.GetChild(0).GameObject, cc.First.Target);
        Assert.Equal(7, cc.First.Count);
        Assert.NotSame(c.Anything, cc.Anything);
        Assert.Same(outside, ((Settings)cc.Anything!).Target);
        Assert.Same(child, settings.Target);
    }

    /// <summary>
    /// Contrasts two references to the same child: Hidden, a class reference in a field, is
    /// remapped, while Direct.Target, inside a struct field, still points at the template's child
    /// in the copy.
    /// </summary>
    [Fact]
    public void Plain_fields_are_copied_and_shared_objects_kept()
    {
        var (template, child, _, c, _) = Tree();
        var look = new Material("look", new Color(1f, 0f, 0f));
        c.Look = look;
        c.Label = "label";
        c.Hidden = child;
        c.Hits = 3;
        // a struct field is copied as it is, references and all
        c.Direct = new Link { Target = child, Weight = 9 };

        var cc = EngineObject.Instantiate(template).GetComponent<Carrier>()!;

        Assert.Same(look, cc.Look);
        Assert.Equal("label", cc.Label);
        Assert.Same(cc.GameObject.Transform.GetChild(0).GameObject, cc.Hidden);
        Assert.Equal(3, cc.Hits);
        Assert.Equal(new Vector3(1f, 2f, 3f), cc.Offset);
        Assert.Same(child, cc.Direct.Target);
        Assert.Equal(9, cc.Direct.Weight);
    }

    /// <summary>
    /// Calls holds three targets, and each is treated by itself: r.Hit becomes cr.Hit, stranger.Hit
    /// is kept, and c.Hit becomes cc.Hit. One call therefore adds a hit to cr and stranger and none
    /// to the template's r and c.
    /// </summary>
    [Fact]
    public void Delegates_bound_inside_the_tree_are_rebound_to_the_copy_and_others_kept()
    {
        var (template, _, _, c, r) = Tree();
        var stranger = new GameObject("stranger").AddComponent<Receiver>();
        c.Calls = r.Hit;
        c.Calls += stranger.Hit;
        c.Calls += c.Hit;
        c.Counter = c.Count;

        var copy = EngineObject.Instantiate(template);
        var cc = copy.GetComponent<Carrier>()!;
        var cr = copy.Transform.GetChild(0).GameObject.GetComponent<Receiver>()!;
        cc.Calls!();
        // Set after the call, so that Counter returns 5 only if it is bound to the copy; bound to
        // the template it would return 0.
        cc.Hits = 5;

        Assert.Equal(1, cr.Hits);
        Assert.Equal(1, stranger.Hits);
        Assert.Equal(0, r.Hits);
        Assert.Equal(0, c.Hits);
        Assert.Equal(5, cc.Counter!());
    }

    /// <summary>
    /// Instantiating a component copies the object it sits on and returns the matching component,
    /// here on "child(Clone)". The copy leaves the template state behind when it has no parent, but
    /// takes it on again, and stays inactive, when it is placed under a template.
    /// </summary>
    [Fact]
    public void A_copy_of_a_component_returns_the_copy_and_a_copy_under_a_template_stays_a_template()
    {
        var (template, _, _, _, r) = Tree();
        var holder = GameObject.CreateTemplate("holder");

        var cr = EngineObject.Instantiate(r);
        var nested = EngineObject.Instantiate(template, holder.Transform);

        Assert.NotSame(r, cr);
        Assert.Equal("child(Clone)", cr.GameObject.Name);
        Assert.True(cr.GameObject.ActiveInHierarchy);
        Assert.True(nested.IsTemplate);
        Assert.False(nested.ActiveInHierarchy);
        Assert.Equal("root(Clone)", nested.Name);
        Assert.NotSame(template.GetComponent<Carrier>(), nested.GetComponent<Carrier>());
    }

    // copies itself: remaps the one reference it wants remapped and makes its own list; the other reference it
    // leaves as the field-for-field copy made it
    private sealed class SelfCopier : Component, ICopyHook
    {
        public GameObject? Mapped;
        public GameObject? LeftAlone;
        public List<GameObject> Friends = new();
        public int Calls;

        /// <summary>
        /// Runs on the copy, whose fields still hold the template's references at that point. The
        /// map turns Mapped into its counterpart and returns a new list with its entries remapped.
        /// </summary>
        void ICopyHook.RemapCopy(CopyMap map)
        {
            Calls++;
            Mapped = map.Object(Mapped);
            Friends = map.List(Friends);
        }
    }

    [Fact]
    public void A_component_with_a_copy_hook_copies_itself_and_the_field_plans_leave_it_alone()
    {
        var template = GameObject.CreateTemplate("Root");
        var child = new GameObject("Child", template.Transform);
        var copier = template.AddComponent<SelfCopier>();
        copier.Mapped = child;
        copier.LeftAlone = child;
        copier.Friends.Add(child);

        var copy = EngineObject.Instantiate(template).GetComponent<SelfCopier>()!;
        var copiedChild = copy.Transform.GetChild(0).GameObject;

        // The count was 0 when the fields were copied, so 1 here and 0 on the template mean one
        // hook call, made on the copy alone.
        Assert.Equal(1, copy.Calls);
        Assert.Equal(0, copier.Calls);
        Assert.Same(copiedChild, copy.Mapped);
        Assert.Same(child, copy.LeftAlone);
        Assert.NotSame(copier.Friends, copy.Friends);
        Assert.Same(copiedChild, Assert.Single(copy.Friends));
        Assert.Same(child, Assert.Single(copier.Friends));
    }
}
