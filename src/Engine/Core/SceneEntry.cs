namespace Tugtown.Engine;

/// <summary>One entry of the build list: a scene name and the code that puts the scene together.</summary>
public sealed record SceneEntry(string Name, Action<Scene> Builder);
