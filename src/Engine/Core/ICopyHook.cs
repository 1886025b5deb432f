namespace Tugtown.Engine;

/// <summary>
/// A component that knows how to copy itself when its object tree is copied (<see cref="EngineObject.Instantiate(GameObject)"/>).
/// The copy starts as a field-for-field copy of the original; <see cref="RemapCopy"/> is then called on the copy
/// instead of the copier's own look at every field, and must replace whatever the copy may not share with the
/// original: references into the tree (through <see cref="CopyMap.Object{T}"/>), and arrays and lists of its own.
/// A component without the hook is copied by the copier's field plans.
/// </summary>
public interface ICopyHook
{
    /// <summary>Called on the copy, once every component of the tree has been copied.</summary>
    void RemapCopy(CopyMap map);
}
