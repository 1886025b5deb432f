using Tugtown.Engine;

namespace VARN;

/// <summary>The materials of a character made of parts.</summary>
/// <param name="Skin">Head and hands.</param>
/// <param name="Shirt">Torso and upper arms; also the character's <see cref="PartRenderer.BaseMaterial"/>.</param>
/// <param name="Trousers">Hips and legs.</param>
/// <param name="Shoes">Feet (the trousers' material when null).</param>
/// <param name="Hair">A cap of hair on the head (none when null).</param>
public sealed record CharacterLook(Material Skin, Material Shirt, Material Trousers, Material? Shoes = null, Material? Hair = null)
{
    /// <summary>A look made of plain colours.</summary>
    public static CharacterLook Of(Color skin, Color shirt, Color trousers, Color? shoes = null, Color? hair = null) => new(
        new Material("Skin", skin),
        new Material("Shirt", shirt),
        new Material("Trousers", trousers),
        shoes is { } s ? new Material("Shoes", s) : null,
        hair is { } h ? new Material("Hair", h) : null);
}
