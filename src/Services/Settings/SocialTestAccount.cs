namespace Tugtown.Services;

/// <summary>The account the social service logs in with when no one can answer its login sheet.</summary>
public sealed record SocialTestAccount(string UserId, string Name, string Email, IReadOnlyList<string> Permissions);
