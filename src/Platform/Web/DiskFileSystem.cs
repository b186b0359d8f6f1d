/*
 * Carries out file operations directly on the machine's disk and keeps no state of its own, so
 * each call sees the disk as it is then. Most members forward to the .NET file classes;
 * size-limited reads go through LocalFile and writes through AtomicFile.
 */
namespace SirenCity.Platform;

/// <summary>The real disk.</summary>
public sealed class DiskFileSystem : IFileSystem
{
    /// <inheritdoc/>
#pragma warning disable RS0030 // cached files age by the calendar, not by game time
    public DateTime UtcNow => DateTime.UtcNow;
#pragma warning restore RS0030

    /// <inheritdoc/>
    public bool Exists(string path) => File.Exists(path);

    /// <inheritdoc/>
    public byte[] ReadAllBytes(string path) => File.ReadAllBytes(path);

    /// <inheritdoc/>
    public byte[]? ReadAllBytes(string path, long maxBytes) => LocalFile.ReadBounded(path, maxBytes);

    /// <inheritdoc/>
    public void WriteAllBytes(string path, byte[] bytes)
    {
        // Null is refused here, before the write starts on the path.
        ArgumentNullException.ThrowIfNull(bytes);
        // A temporary file of its own per write, so two writers of one file never share one.
        AtomicFile.Write(path, bytes);
    }

    /// <inheritdoc/>
    public void Delete(string path) => File.Delete(path);

    /// <inheritdoc/>
    public DateTime GetLastWriteTimeUtc(string path) => File.GetLastWriteTimeUtc(path);

    /// <inheritdoc/>
    public void SetLastWriteTimeUtc(string path, DateTime timeUtc)
    {
        // File.Exists is also false for a folder, so a folder's path throws just as a missing file
        // does.
        if (!File.Exists(path))
        {
            throw new FileNotFoundException("Could not find file '" + path + "'.", path);
        }
        File.SetLastWriteTimeUtc(path, timeUtc);
    }

    /// <inheritdoc/>
    public string[] ListFiles(string folder, string pattern = "*")
    {
        // GetFiles would throw on a missing folder; callers get an empty list instead.
        if (!Directory.Exists(folder))
        {
            return [];
        }
        string[] files = Directory.GetFiles(folder, pattern, SearchOption.TopDirectoryOnly);
        // GetFiles promises no order. Ordinal sorting makes it repeatable whatever the culture,
        // with capitals first: "B.png" comes before "a.png".
        Array.Sort(files, StringComparer.Ordinal);
        return files;
    }

    /// <inheritdoc/>
    public void CreateDirectory(string folder) => Directory.CreateDirectory(folder);
}
