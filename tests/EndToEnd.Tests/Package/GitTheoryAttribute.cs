namespace Tugtown.Tests.EndToEnd.Package;

/// <summary>A case that makes a small git repository of its own: skipped, with the reason, where git is missing.</summary>
public sealed class GitTheoryAttribute : TheoryAttribute
{
    public GitTheoryAttribute()
    {
        var path = (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':', StringSplitOptions.RemoveEmptyEntries);
        if (!path.Any(d => File.Exists(Path.Combine(d, "git"))))
        {
            Skip = "git is missing";
        }
    }
}
