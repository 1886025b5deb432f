using System.Globalization;
using System.Text;

namespace Tugtown.Engine;

/// <summary>
/// The data folder's lock where the system has no advisory locks (Windows): the lock file is held open for
/// writing and shared for reading only, so a second game cannot open it to write (a sharing violation) but can
/// read the holder's process id from it. The system closes the file when the holder ends, however it ends, so
/// a game that was killed leaves nothing that blocks the next start.
/// </summary>
internal static class ShareModeLock
{
    /// <summary>
    /// Opens <paramref name="path"/> as the lock and writes this process's id into it. Gives null when another
    /// process holds it (<paramref name="holder"/> is then its id, where it could be read); throws
    /// <see cref="IOException"/> or <see cref="UnauthorizedAccessException"/> when the file cannot be made.
    /// </summary>
    public static FileStream? Take(string path, out int? holder)
    {
        holder = null;
        var file = OpenForHolder(path);
        // written as == null: the build's check that the file is closed on every way out follows this test, not `is null`
        if (file == null)
        {
            holder = ReadHolder(path);
            return null;
        }
        try
        {
            WriteHolder(file);
        }
        catch
        {
            // a fault other than the file's own leaves no lock behind
            file.Dispose();
            throw;
        }
        return file;
    }

    private static void WriteHolder(FileStream file)
    {
        try
        {
            var id = Encoding.ASCII.GetBytes(Environment.ProcessId.ToString(CultureInfo.InvariantCulture) + "\r\n");
            file.SetLength(0);
            file.Write(id);
            file.Flush(flushToDisk: false);
        }
        catch (IOException)
        {
            // a file that cannot take the id still locks
        }
    }

    // the lock file opened to write, shared for reading; null when another process holds it
    private static FileStream? OpenForHolder(string path)
    {
        try
        {
            return new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.Read, 64, FileOptions.None);
        }
        catch (IOException) when (File.Exists(path))
        {
            return null;
        }
    }

    private static int? ReadHolder(string path)
    {
        try
        {
            // the holder writes, so only a reader that lets it write may open the file
            using var file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete, 64, FileOptions.None);
            Span<byte> text = stackalloc byte[32];
            var n = file.Read(text);
            return int.TryParse(Encoding.ASCII.GetString(text[..n]).Trim(), NumberStyles.None, CultureInfo.InvariantCulture, out var pid) && pid > 0 ? pid : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }
}
