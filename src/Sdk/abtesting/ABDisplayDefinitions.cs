namespace VeltoSDK;

/// <summary>A value a setting can take, with a human-readable label (may be empty).</summary>
[Serializable]
public class ABDisplayDefinitions
{
    public string value = "";
    public string significance = "";
}
