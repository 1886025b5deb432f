namespace Tugtown.Tests.EndToEnd.Package;

/// <summary>
/// One holder at a time across every test process on this machine, for the cases that change the machine itself
/// (installing a package): a file in the temporary folder held with an exclusive lock, which the kernel frees
/// when the holder dies.
/// </summary>
internal static class MachineLock
{
    public static IDisposable Take(string name)
    {
        var path = Path.Combine(Path.GetTempPath(), $"tugtown-tests-{name}.lock");
        while (true)
        {
            try
            {
                return new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
            }
            catch (IOException)
            {
                Thread.Sleep(100);
            }
        }
    }
}
