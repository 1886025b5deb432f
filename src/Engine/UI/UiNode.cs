namespace Tugtown.Engine;

/// <summary>A UI object as the walk meets it: its rectangle on the canvas and the mapping of its own space.</summary>
/// <param name="Object">The object.</param>
/// <param name="Rect">Where it shows on the canvas, in canvas units (scales applied).</param>
/// <param name="LocalRect">Its laid-out rectangle before scales.</param>
/// <param name="Space">The mapping from its own space (children lay out in it) to the canvas.</param>
/// <param name="Alpha">The product of the alphas of the canvas groups on it and above it.</param>
public readonly record struct UiNode(GameObject Object, UiRect Rect, UiRect LocalRect, UiSpace Space, float Alpha);
