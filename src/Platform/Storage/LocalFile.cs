using System.Buffers.Binary;
using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace SirenCity.Platform;

/// <summary>
/// Reads the files the game keeps and the local files it is pointed at: only regular files are read (a device or
/// a pipe in a file's place would never end, or never start), and never more than a cap, counted while reading.
/// </summary>
public static partial class LocalFile
{
    /// <summary>What a path names, links followed.</summary>
    public enum Kind
    {
        Missing,
        Regular,
        Directory,
        /// <summary>A device, a pipe, a socket.</summary>
        Other,
    }

    /// <summary>What <paramref name="path"/> names, links followed.</summary>
    public static Kind KindOf(string path)
    {
        if (Stat(path, out var info, out int errno)) return KindOfMode(info.Mode);
        if (errno != 0) return Kind.Missing;
        // No way to ask the system: what the framework sees.
        if (Directory.Exists(path)) return Kind.Directory;
        return File.Exists(path) ? Kind.Regular : Kind.Missing;
    }

    /// <summary>
    /// The whole of a regular file of at most <paramref name="maxBytes"/> bytes, or null when it holds more (what
    /// was read so far is dropped, so a file that grows while it is read costs at most the cap).
    /// </summary>
    /// <exception cref="FileNotFoundException">There is nothing at <paramref name="path"/>.</exception>
    /// <exception cref="NotARegularFileException">A folder, device or pipe is there.</exception>
    /// <exception cref="IOException">The read failed.</exception>
    /// <exception cref="UnauthorizedAccessException">The file may not be read.</exception>
    public static byte[]? ReadBounded(string path, long maxBytes)
    {
        var kind = KindOf(path);
        if (kind == Kind.Missing) throw new FileNotFoundException("Could not find file '" + path + "'.", path);
        if (kind != Kind.Regular) throw new NotARegularFileException(path, kind);
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete, 1, FileOptions.SequentialScan);
        // Swapped for a device between the look and the open: the open file is what counts.
        if (Stat(stream.SafeFileHandle, out var opened) && KindOfMode(opened.Mode) != Kind.Regular)
            throw new NotARegularFileException(path, KindOfMode(opened.Mode));
        long cap = Math.Max(0, maxBytes);
        using var buffer = new MemoryStream();
        var chunk = new byte[64 * 1024];
        int read;
        while ((read = stream.Read(chunk, 0, chunk.Length)) > 0)
        {
            if (buffer.Length + read > cap) return null;
            buffer.Write(chunk, 0, read);
        }
        return buffer.ToArray();
    }

    /// <summary>The file a path names, as the system tells files apart (device and inode); null where it cannot say.</summary>
    public static (ulong Device, ulong Inode)? Identity(string path) => Stat(path, out var info, out _) ? (info.Device, info.Inode) : null;

    /// <summary>The file an open handle reads, as <see cref="Identity(string)"/> tells files apart.</summary>
    public static (ulong Device, ulong Inode)? Identity(SafeFileHandle handle) => Stat(handle, out var info) ? (info.Device, info.Inode) : null;

    static Kind KindOfMode(uint mode) => (mode & 0xF000) switch
    {
        0x8000 => Kind.Regular,
        0x4000 => Kind.Directory,
        _ => Kind.Other,
    };

    readonly record struct Info(uint Mode, ulong Inode, ulong Device);

    const int AtFdCwd = -100;
    const int AtEmptyPath = 0x1000;
    const uint StatxType = 0x1, StatxIno = 0x100;
    const int StatxSize = 256;

    // errno is 0 when the system could not be asked at all (not Linux, no statx).
    static bool Stat(string path, out Info info, out int errno)
    {
        info = default;
        errno = 0;
        if (!OperatingSystem.IsLinux()) return false;
        Span<byte> buffer = stackalloc byte[StatxSize];
        try
        {
            unsafe
            {
                fixed (byte* b = buffer)
                {
                    if (statx(AtFdCwd, path, 0, StatxType | StatxIno, b) != 0)
                    {
                        int error = Marshal.GetLastPInvokeError();
                        // ENOSYS, EPERM from a sandbox: no answer rather than "missing".
                        errno = error is 38 or 1 ? 0 : error;
                        return false;
                    }
                }
            }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
        info = Read(buffer);
        return true;
    }

    static bool Stat(SafeFileHandle handle, out Info info)
    {
        info = default;
        if (!OperatingSystem.IsLinux() || handle.IsInvalid || handle.IsClosed) return false;
        Span<byte> buffer = stackalloc byte[StatxSize];
        bool added = false;
        try
        {
            handle.DangerousAddRef(ref added);
            unsafe
            {
                fixed (byte* b = buffer)
                {
                    if (statx((int)handle.DangerousGetHandle(), "", AtEmptyPath, StatxType | StatxIno, b) != 0) return false;
                }
            }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or ObjectDisposedException)
        {
            return false;
        }
        finally
        {
            if (added) handle.DangerousRelease();
        }
        info = Read(buffer);
        return true;
    }

    static Info Read(ReadOnlySpan<byte> b) => new(
        BinaryPrimitives.ReadUInt16LittleEndian(b[28..]),
        BinaryPrimitives.ReadUInt64LittleEndian(b[32..]),
        ((ulong)BinaryPrimitives.ReadUInt32LittleEndian(b[136..]) << 32) | BinaryPrimitives.ReadUInt32LittleEndian(b[140..]));

    [LibraryImport("libc", EntryPoint = "statx", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static unsafe partial int statx(int dirfd, string path, int flags, uint mask, byte* buffer);
}

/// <summary>A folder, device or pipe where a file to read was expected.</summary>
public sealed class NotARegularFileException : IOException
{
    public NotARegularFileException(string path, LocalFile.Kind kind)
        : base(path + " is " + (kind == LocalFile.Kind.Directory ? "a folder" : "not a regular file (a device or a pipe)")) => Kind = kind;

    public NotARegularFileException() { }
    public NotARegularFileException(string message) : base(message) { }
    public NotARegularFileException(string message, Exception inner) : base(message, inner) { }

    /// <summary>What was found.</summary>
    public LocalFile.Kind Kind { get; }
}
