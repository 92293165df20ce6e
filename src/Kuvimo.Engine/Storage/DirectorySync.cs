using System.Runtime.InteropServices;
using System.Text;

namespace Kuvimo.Engine.Storage;

/// <summary>Makes a rename inside a folder durable. POSIX needs an fsync of the folder itself;
/// Windows commits renames with its own journal, so there it does nothing.</summary>
internal static class DirectorySync
{
    private const int ReadOnly = 0;

    /// <summary>True when the folder was synced (or needs no sync). A failure leaves the file
    /// written and only its rename less certain, so callers go on.</summary>
    public static bool Sync(string folder)
    {
        if (OperatingSystem.IsWindows())
        {
            return true;
        }

        try
        {
            var fd = Open(Encoding.UTF8.GetBytes(folder + "\0"), ReadOnly);
            if (fd < 0)
            {
                return false;
            }

            try
            {
                return FSync(fd) == 0;
            }
            finally
            {
                _ = Close(fd);
            }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
    }

    [DllImport("libc", EntryPoint = "open", SetLastError = true)]
    private static extern int Open(byte[] path, int flags);

    [DllImport("libc", EntryPoint = "fsync", SetLastError = true)]
    private static extern int FSync(int fd);

    [DllImport("libc", EntryPoint = "close", SetLastError = true)]
    private static extern int Close(int fd);
}
