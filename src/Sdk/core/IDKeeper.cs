namespace VeltoSDK;

/// <summary>A pair of per-platform identifiers (ad unit ids, tokens); the Android one is the one used.</summary>
[Serializable]
public class IDKeeper
{
    public string? androidID;
    public string? iosID;

    public IDKeeper()
    {
    }

    public IDKeeper(string? androidID, string? iosID)
    {
        this.androidID = androidID;
        this.iosID = iosID;
    }

    public bool isValid => !string.IsNullOrEmpty(androidID);

    public string? id => androidID;

    public static implicit operator string?(IDKeeper? keeper) => keeper?.androidID;

    // the identifiers are settings of the build: never shown in the clear
    public override string ToString() => Tugtown.Services.Secrets.Redact(androidID);
}
