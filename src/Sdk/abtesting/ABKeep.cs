namespace VeltoSDK;

/// <summary>One declared setting of the AB module.</summary>
[Serializable]
public class ABKeep
{
    public string title = "";
    public ABtype ab_type;
    public bool disable_iOS;
    public bool disable_Android;
    public bool isVolatile;
    public string editorDefaultValue = "";
    public List<ABDisplayDefinitions> displayDefinitions = new();
    // [Serializable] marks the classes the copier copies per instance; a copy shares the live setting, and
    // nothing in the game writes these records out by serialization
    [System.Diagnostics.CodeAnalysis.SuppressMessage("Usage", "CA2235:Mark all non-serializable fields",
        Justification = "the copier shares the live setting with a copy; no runtime serialization is used")]
    public HardAB? hardAB;
}
