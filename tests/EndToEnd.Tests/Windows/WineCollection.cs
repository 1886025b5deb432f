namespace Tugtown.Tests.EndToEnd.Windows;

/// <summary>
/// The cases that run under Wine: one after another in the test process's one Wine prefix (every other case runs
/// beside them), which is removed when the last of them is done.
/// </summary>
[CollectionDefinition(Name)]
public sealed class WineCollection : ICollectionFixture<WineCollection.PrefixCleanup>
{
    public const string Name = "Wine";

    /// <summary>Removes the prefix, if one was made, once the collection's cases are done.</summary>
    public sealed class PrefixCleanup : IDisposable
    {
        public void Dispose() => Wine.RemoveIfMade();
    }
}
