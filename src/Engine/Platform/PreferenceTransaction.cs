namespace Tugtown.Engine;

/// <summary>A scope of <see cref="PreferenceStore.Transaction"/>: disposing it stores its writes together.</summary>
public readonly struct PreferenceTransaction : IDisposable
{
    private readonly PreferenceStore? _store;

    internal PreferenceTransaction(PreferenceStore store) => _store = store;

    /// <summary>Commits the writes made in the scope (the outermost scope does).</summary>
    public void Dispose() => _store?.EndTransaction();
}
