using System.Runtime.InteropServices;

namespace Mossling.Desktop.Hosting;

public enum FileKindResult
{
    /// <summary>Missing or out of reach; a read says why.</summary>
    Missing,
    RegularFile,
    Folder,
    /// <summary>A pipe, socket or device: opening or reading it may block or never end.</summary>
    Other,
}

/// <summary>
/// What a path names, looked up without opening it (opening a named pipe for reading blocks until
/// a writer comes). On Linux it asks statx(2), whose record has one layout on every architecture;
/// elsewhere .NET's file information, which cannot tell a pipe from an empty file.
/// </summary>
public static partial class FileKind
{
    private const int AtFdCwd = -100;
    private const uint StatxType = 0x1;
    private const uint StatxSize = 0x200;
    private const int ModeOffset = 28;
    private const int SizeOffset = 40;
    private const int TypeMask = 0xF000;
    private const int RegularType = 0x8000;
    private const int FolderType = 0x4000;

    /// <summary>The kind of file at <paramref name="path"/> (symbolic links followed) and its size in bytes.</summary>
    public static FileKindResult Of(string path, out long size)
    {
        size = 0;
        if (OperatingSystem.IsLinux() && TryStatx(path, out FileKindResult kind, out size))
        {
            return kind;
        }
        if (Directory.Exists(path))
        {
            return FileKindResult.Folder;
        }
        var info = new FileInfo(path);
        if (!info.Exists)
        {
            return FileKindResult.Missing;
        }
        size = info.Length;
        return FileKindResult.RegularFile;
    }

    private static unsafe bool TryStatx(string path, out FileKindResult kind, out long size)
    {
        kind = FileKindResult.Missing;
        size = 0;
        // struct statx is 256 bytes; the kernel never writes past it.
        byte* record = stackalloc byte[256];
        try
        {
            if (statx(AtFdCwd, path, 0, StatxType | StatxSize, record) != 0)
            {
                // Missing, or not reachable: either way there is nothing to read.
                return true;
            }
        }
        catch (Exception e) when (e is EntryPointNotFoundException or DllNotFoundException)
        {
            return false;
        }
        int type = *(ushort*)(record + ModeOffset) & TypeMask;
        size = (long)*(ulong*)(record + SizeOffset);
        kind = type switch
        {
            RegularType => FileKindResult.RegularFile,
            FolderType => FileKindResult.Folder,
            _ => FileKindResult.Other,
        };
        return true;
    }

    [LibraryImport("libc", EntryPoint = "statx", StringMarshalling = StringMarshalling.Utf8, SetLastError = true)]
    private static unsafe partial int statx(int dirFd, string path, int flags, uint mask, byte* record);
}
