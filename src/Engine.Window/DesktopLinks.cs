/*
 * Looks for xdg-open once in the PATH folders and returns a delegate bound to the file found, or
 * null when there is none. Each call of the delegate checks the link's scheme before it starts a
 * process.
 */
using System.Diagnostics;

namespace Tugtown.Engine.Window;

/// <summary>Hands http and https links to the desktop's opener (xdg-open), without a shell.</summary>
internal static class DesktopLinks
{
    public static Func<Uri, bool>? Opener()
    {
        var opener = Find("xdg-open");
        if (opener is null)
        {
            return null;
        }
        return uri =>
        {
            if (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps)
            {
                return false;
            }
            try
            {
                var info = new ProcessStartInfo(opener) { UseShellExecute = false };
                // ArgumentList passes the address as a single argument, so its special characters
                // need no quoting.
                info.ArgumentList.Add(uri.AbsoluteUri);
                using var p = Process.Start(info);
                // True means that the opener started, not that the link opened; disposing the
                // Process object does not end the program.
                return p is not null;
            }
            catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
            {
                Log.Warning($"OpenURL: {opener} could not start: {e.Message}");
                return false;
            }
        };
    }

    private static string? Find(string name)
    {
        var path = Environment.GetEnvironmentVariable("PATH") ?? "";
        foreach (var dir in path.Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            var candidate = Path.Combine(dir, name);
            if (File.Exists(candidate))
            {
                return candidate;
            }
        }
        return null;
    }
}
