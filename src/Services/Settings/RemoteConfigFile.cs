namespace Tugtown.Services;

/// <summary>assets/settings/remote-config.json as it is written: <c>{"variables": {"name": "text", ...}}</c>.</summary>
internal sealed class RemoteConfigFile
{
    public required Dictionary<string, string> Variables { get; init; }
}
