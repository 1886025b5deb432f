using Tugtown.Engine;

namespace Tugtown.Services;

/// <summary>The method of a graph request.</summary>
public enum GraphMethod
{
    /// <summary>Read.</summary>
    Get,
    /// <summary>Write.</summary>
    Post,
}

/// <summary>The logged-in user's access: identifier and granted permissions.</summary>
public sealed record SocialAccessToken(string UserId, IReadOnlyList<string> Permissions);

/// <summary>The answer to a login.</summary>
public sealed record LoginResult(bool Cancelled, string Error, SocialAccessToken? AccessToken);

/// <summary>The answer to a graph request: an error text (empty when none), the returned fields, and a picture.</summary>
public sealed record GraphResult(string Error, IReadOnlyDictionary<string, object> ResultDictionary, Texture2D? Texture);

/// <summary>The answer to a share: cancelled, an error text (empty when none), and the post identifier (may be empty).</summary>
public sealed record ShareResult(bool Cancelled, string Error, string PostId);
