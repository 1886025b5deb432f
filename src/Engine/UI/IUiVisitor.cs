namespace Tugtown.Engine;

/// <summary>What a walk over a canvas does at each active object.</summary>
public interface IUiVisitor
{
    /// <summary>Called on the way down; return false to skip the object's children.</summary>
    bool Enter(in UiNode node);

    /// <summary>Called after the object's children.</summary>
    void Leave(in UiNode node);
}
