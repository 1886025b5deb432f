/*
 * Checks the figure that CharacterParts puts together: its part tree, its size under a scale, the
 * dressing of a rig that already exists, and how its renderer swaps and restores materials. xUnit
 * makes a new instance of the class for each test, so the constructor calls World.Begin before
 * every one. Most tests then build a body from _look, paint it with _blink and compare materials
 * by reference, which tells a part's own material from the swapped one.
 */
using Tugtown.Engine;
using VARN;

namespace Tugtown.Tests.Game.Characters;

public class CharacterPartsTests
{
    /// <summary>
    /// Field initialisers run ahead of the constructor body, so both materials exist before
    /// World.Begin is called.
    /// </summary>
    private readonly CharacterLook _look = CharacterLook.Of(new Color(1f, 0.8f, 0.6f), new Color(0.2f, 0.4f, 1f), new Color(0.1f, 0.1f, 0.2f), hair: new Color(0.3f, 0.2f, 0.1f));
    private readonly Material _blink = new("Blink", new Color(1f, 0f, 0f));

    public CharacterPartsTests() => World.Begin();

    [Fact]
    public void A_character_has_every_part_joined_to_its_parent_and_one_renderer_over_all_meshes()
    {
        var body = CharacterParts.Build("Person", null, _look);
        foreach (var name in CharacterParts.Names)
        {
            Assert.True(Find(body.Transform, name) is not null, $"part {name} missing");
        }
        Assert.Same(Find(body.Transform, CharacterParts.Chest), Find(body.Transform, CharacterParts.Head)!.Parent);
        Assert.Same(Find(body.Transform, CharacterParts.UpperLegL), Find(body.Transform, CharacterParts.LowerLegL)!.Parent);
        // Inactive meshes are counted too: a mesh missing from Parts would be skipped by a
        // material swap.
        Assert.Equal(body.GameObject.GetComponentsInChildren<MeshRenderer>(true).Count, body.Parts.Count);
        var (min, max) = (body.Parts.Min(p => p.Transform.Position.Y), body.Parts.Max(p => p.Transform.Position.Y));
        // These are heights of part origins, not of mesh edges, so the top of the head may lie
        // above 1.9.
        Assert.InRange(min, 0f, 0.2f);
        Assert.InRange(max, 1.5f, 1.9f);
    }

    [Theory]
    [InlineData(0.5f)]
    [InlineData(1.3f)]
    public void A_scaled_character_is_the_standard_figure_times_the_scale(float scale)
    {
        // Takes a part's origin plus half its world height as its upper edge, ignoring rotation:
        // an origin at 1.6 with a height of 0.3 gives 1.75.
        static float Top(PartRenderer r) => r.Parts.Max(p => p.Transform.Position.Y + p.Transform.LossyScale.Y / 2f);
        var standard = CharacterParts.Build("One", null, _look);
        var scaled = CharacterParts.Build("Other", null, _look, scale);
        Assert.Equal(Top(standard) * scale, Top(scaled), 3);
    }

    [Fact]
    public void Dressing_a_body_that_already_has_a_rig_hangs_the_meshes_on_its_parts_and_makes_only_the_missing_ones()
    {
        var body = new GameObject("Body");
        var hips = new GameObject(CharacterParts.Hips, body.Transform);
        // A height set by hand shows later whether Dress moved a part it found.
        hips.Transform.LocalPosition = new System.Numerics.Vector3(0f, 0.9f, 0f);
        var chest = new GameObject(CharacterParts.Chest, hips.Transform);

        var renderer = CharacterParts.Dress(body.Transform, _look);

        // A second Hips would mean that Dress built its own rig beside the given one.
        Assert.Equal(1, body.GetComponentsInChildren<Transform>(true).Count(t => t.GameObject.Name == CharacterParts.Hips));
        Assert.Equal(0.9f, hips.Transform.LocalPosition.Y);
        Assert.NotNull(chest.GetComponentInChildren<MeshRenderer>());
        Assert.Same(chest.Transform, Find(body.Transform, CharacterParts.Head)!.Parent);
        Assert.Same(renderer, body.GetComponent<PartRenderer>());
        Assert.All(CharacterParts.Names, n => Assert.NotNull(Find(body.Transform, n)));
    }

    [Fact]
    public void Swapping_the_material_changes_every_part_and_the_base_material_brings_each_part_its_own_back()
    {
        var body = CharacterParts.Build("Player", null, _look);
        // ToArray reads the materials now; a lazy query would read them after the swap and compare
        // the result with itself.
        var before = body.Parts.Select(p => p.Material).ToArray();
        Assert.Contains(_look.Skin, before);
        Assert.Contains(_look.Trousers, before);

        body.Material = _blink;
        Assert.All(body.Parts, p => Assert.Same(_blink, p.Material));
        Assert.Same(_blink, body.Material);

        // BaseMaterial is one material, yet assigning it must restore several different ones, so
        // the renderer has to treat it as a reset and not as a swap.
        body.Material = body.BaseMaterial;
        Assert.Equal(before, body.Parts.Select(p => p.Material).ToArray());
        Assert.Same(_look.Shirt, body.Material);
    }

    [Fact]
    public void A_copy_of_a_template_character_swaps_only_its_own_parts()
    {
        var template = GameObject.CreateTemplate("PersonTemplate");
        CharacterParts.Build("Body", template.Transform, _look);
        var one = EngineObject.Instantiate(template).GetComponentInChildren<PartRenderer>()!;
        var two = EngineObject.Instantiate(template).GetComponentInChildren<PartRenderer>()!;

        one.Material = _blink;

        // If a copy kept references to the template's parts, painting it would repaint the
        // template.
        Assert.All(one.Parts, p => Assert.True(p.Transform.IsChildOf(one.Transform), "a copy's parts are its own"));
        Assert.All(one.Parts, p => Assert.Same(_blink, p.Material));
        Assert.DoesNotContain(two.Parts, p => ReferenceEquals(p.Material, _blink));
        Assert.DoesNotContain(template.GetComponentsInChildren<MeshRenderer>(true), p => ReferenceEquals(p.Material, _blink));
    }

    [Fact]
    public void A_blink_routine_that_ends_on_the_normal_material_leaves_the_character_as_built()
    {
        var body = CharacterParts.Build("Player", null, _look);
        var before = body.Parts.Select(p => p.Material).ToArray();
        var normal = body.Material;
        body.StartRoutine(Blink(body, normal!));
        Frames.Step(0.05);
        Assert.All(body.Parts, p => Assert.Same(_blink, p.Material));
        // The routine waits three times 0.15 s, 0.45 s in all, so one second takes it past its
        // last assignment.
        Frames.RunSeconds(1.0, 0.05);
        Assert.Equal(before, body.Parts.Select(p => p.Material).ToArray());
    }

    private System.Collections.IEnumerator Blink(PartRenderer r, Material normal)
    {
        // One wait object is yielded three times, so each yield has to start a full wait of its
        // own.
        var wait = new WaitForSeconds(0.15f);
        r.Material = _blink;
        yield return wait;
        r.Material = normal;
        yield return wait;
        r.Material = _blink;
        yield return wait;
        r.Material = normal;
    }

    /// <summary>
    /// Searches depth first below t and returns the first match, or null; t itself is not tested.
    /// </summary>
    private static Transform? Find(Transform t, string name)
    {
        foreach (var c in t.Children)
        {
            if (c.GameObject.Name == name)
            {
                return c;
            }
            if (Find(c, name) is { } f)
            {
                return f;
            }
        }
        return null;
    }

    [Fact]
    public void A_material_array_handed_out_keeps_its_materials_when_the_first_one_changes()
    {
        var own = new Material("own", new Color(0f, 1f, 0f));
        var renderer = new GameObject("part").AddComponent<MeshRenderer>();
        renderer.Material = own;

        // If the getter handed out the renderer's own array, the next assignment would put _blink
        // into held[0].
        var held = renderer.Materials;
        renderer.Material = _blink;
        var given = new[] { own };
        // The same rule the other way round: the caller's array must not be written through after
        // it is assigned.
        renderer.Materials = given;
        renderer.Material = _blink;

        Assert.Same(own, held[0]);
        Assert.Same(own, given[0]);
        Assert.Same(_blink, renderer.Material);
    }
}
