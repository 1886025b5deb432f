using System.Diagnostics;

namespace Tugtown.Engine.Window;

/// <summary>
/// Hands http and https links to the Windows shell, which opens them in the player's browser: the shell is
/// given the link alone as the thing to open (no command line, no command interpreter), so nothing in a link
/// can become a command.
/// </summary>
internal static class WindowsShellLinks
{
    public static Func<Uri, bool> Opener() => static uri =>
    {
        if (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps)
        {
            return false;
        }
        try
        {
            using var p = Process.Start(new ProcessStartInfo(uri.AbsoluteUri) { UseShellExecute = true });
            // the shell may hand the link to a browser that is running already and start nothing
            return true;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            Log.Warning($"OpenURL: the Windows shell could not open the link: {e.Message}");
            return false;
        }
    };
}
