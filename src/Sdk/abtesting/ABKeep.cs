/*
 * Holds one AB setting's declared data; ABMan puts the live setting it builds into hardAB, and the
 * test panel offers displayDefinitions as choices.
 */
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
    public HardAB? hardAB;
}
