using System.Runtime.InteropServices;

namespace Skidspot.Engine.Services;

/// <summary>
/// Whole-file replacement that survives a crash at any moment: the bytes go to a temporary file beside the
/// target, are flushed to the disk, and the temporary file is renamed over the target in one step. A reader
/// therefore sees either the old file or the new one, never a mix or a truncated file.
/// </summary>
internal static class DurableFile
{
    public static void Replace(string path, ReadOnlySpan<byte> bytes)
    {
        string temp = TempPathFor(path);
        try
        {
            using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None, bufferSize: 1))
            {
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }
            File.Move(temp, path, overwrite: true);
        }
        catch
        {
            // A half-written temporary file is of no use to anyone; the target is untouched.
            TryDelete(temp);
            throw;
        }
        SyncDirectoryOf(path);
    }

    /// <summary>
    /// <c>NAME.tmp</c>, unless something that is not a plain file sits there (a folder left by a tool, say):
    /// then a name of this process's own, so the store can still be written.
    /// </summary>
    private static string TempPathFor(string path)
    {
        string temp = path + ".tmp";
        if (!Directory.Exists(temp))
            return temp;
        return $"{path}.{Environment.ProcessId}.tmp";
    }

    private static void TryDelete(string file)
    {
        try
        {
            if (File.Exists(file)) File.Delete(file);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
        }
    }

    /// <summary>
    /// On POSIX systems the rename itself is only on the disk once the folder's entry is; without this a
    /// power cut shortly after a write could bring the previous file back.
    /// </summary>
    private static void SyncDirectoryOf(string path)
    {
        if (OperatingSystem.IsWindows())
            return;
        string? directory = Path.GetDirectoryName(path);
        if (string.IsNullOrEmpty(directory))
            return;
        try
        {
            int fd = Posix.Open(directory, Posix.ReadOnly);
            if (fd < 0)
                return;
            Posix.FSync(fd);
            Posix.Close(fd);
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            // A platform without these calls keeps the guarantee of the flushed file and the atomic rename.
        }
    }

    private static class Posix
    {
        public const int ReadOnly = 0;

        [DllImport("libc", EntryPoint = "open", SetLastError = true)]
        public static extern int Open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);

        [DllImport("libc", EntryPoint = "fsync", SetLastError = true)]
        public static extern int FSync(int fd);

        [DllImport("libc", EntryPoint = "close", SetLastError = true)]
        public static extern int Close(int fd);
    }
}
