namespace Tugtown.Services;

/// <summary>A setting that has one value per platform (the first is the one this build uses).</summary>
public sealed record PlatformIds(string Android, string Ios);
