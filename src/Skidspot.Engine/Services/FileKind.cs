using System.Runtime.InteropServices;

namespace Skidspot.Engine.Services;

/// <summary>What a path names on the disk, without following a final symbolic link.</summary>
public enum FileKind
{
    Absent,
    Regular,
    Directory,
    SymbolicLink,
    /// <summary>A device node, pipe or socket: nothing a store or a font can live in.</summary>
    Special,
}

/// <summary>Looks at what a path names before anything opens, replaces or writes it.</summary>
public static class FileKinds
{
    /// <summary>The kind of <paramref name="path"/> itself (a link is reported as a link).</summary>
    public static FileKind Of(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        if (OperatingSystem.IsLinux() && TryStatx(path) is { } kind)
            return kind;
        var info = new FileInfo(path);
        if (info.LinkTarget is not null) return FileKind.SymbolicLink;
        if (Directory.Exists(path)) return FileKind.Directory;
        return info.Exists ? FileKind.Regular : FileKind.Absent;
    }

    /// <summary>
    /// The nearest ancestor folder of <paramref name="path"/> that exists, when it is not a folder at all
    /// (a path "under" a plain file); null when the path could be created.
    /// </summary>
    public static string? BlockingAncestor(string path)
    {
        string? parent = Path.GetDirectoryName(Path.GetFullPath(path));
        while (!string.IsNullOrEmpty(parent))
        {
            var kind = Of(parent);
            if (kind == FileKind.SymbolicLink)
                kind = Directory.Exists(parent) ? FileKind.Directory : File.Exists(parent) ? FileKind.Regular : FileKind.Absent;
            if (kind == FileKind.Directory) return null;
            if (kind != FileKind.Absent) return parent;
            parent = Path.GetDirectoryName(parent);
        }
        return null;
    }

    // statx has one layout on every Linux architecture (unlike stat): the mode is the 16 bits at byte 28.
    private static FileKind? TryStatx(string path)
    {
        var buffer = new byte[256];
        try
        {
            if (Statx(AtFdCwd, path, AtSymlinkNoFollow, StatxType, buffer) != 0)
                return Marshal.GetLastPInvokeError() is ENOENT or ENOTDIR ? FileKind.Absent : null;
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
        int mode = BitConverter.ToUInt16(buffer, 28);
        return (mode & 0xF000) switch
        {
            0x8000 => FileKind.Regular,
            0x4000 => FileKind.Directory,
            0xA000 => FileKind.SymbolicLink,
            _ => FileKind.Special,
        };
    }

    private const int AtFdCwd = -100;
    private const int AtSymlinkNoFollow = 0x100;
    private const uint StatxType = 0x1;
    private const int ENOENT = 2;
    private const int ENOTDIR = 20;

    [DllImport("libc", EntryPoint = "statx", SetLastError = true)]
    private static extern int Statx(int dirfd, [MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, uint mask, [Out] byte[] buffer);
}
