namespace Tugtown.Engine;

/// <summary>A loaded scene: its name and its index in the build list (-1 when it is not in the build).</summary>
public sealed class Scene
{
    internal Scene(string name, int buildIndex)
    {
        Name = name;
        BuildIndex = buildIndex;
    }

    /// <summary>The scene's name.</summary>
    public string Name { get; }

    /// <summary>Index in the build list.</summary>
    public int BuildIndex { get; }

    /// <summary>The live root objects of this scene.</summary>
    public List<GameObject> GetRootObjects()
    {
        var list = new List<GameObject>();
        foreach (var go in World.Current.RootObjects())
        {
            if (go.Scene == this)
            {
                list.Add(go);
            }
        }
        return list;
    }
}
