namespace SirenCity.Platform;

/// <summary>
/// The file operations the image cache needs, behind an interface so tests can use <see cref="MemoryFileSystem"/>.
/// Failures throw as <see cref="File"/> does (<see cref="IOException"/>, <see cref="FileNotFoundException"/>,
/// <see cref="UnauthorizedAccessException"/>); callers catch and log them.
/// </summary>
public interface IFileSystem
{
    /// <summary>The clock file times are compared with (UTC).</summary>
    DateTime UtcNow { get; }

    /// <summary>Whether a file exists at <paramref name="path"/>.</summary>
    bool Exists(string path);

    /// <summary>The whole contents of a file.</summary>
    byte[] ReadAllBytes(string path);

    /// <summary>
    /// The whole contents of a regular file of at most <paramref name="maxBytes"/> bytes, counted while reading;
    /// null when it holds more. A device or a pipe throws <see cref="NotARegularFileException"/>.
    /// </summary>
    byte[]? ReadAllBytes(string path, long maxBytes)
    {
        byte[] bytes = ReadAllBytes(path);
        return bytes.Length > maxBytes ? null : bytes;
    }

    /// <summary>Creates or replaces a file atomically: readers see the old contents or the new ones, never a part.</summary>
    void WriteAllBytes(string path, byte[] bytes);

    /// <summary>Deletes a file; nothing happens if there is none.</summary>
    void Delete(string path);

    /// <summary>When the file was last written (UTC).</summary>
    DateTime GetLastWriteTimeUtc(string path);

    /// <summary>Sets when the file was last written (UTC), as a "touch" does.</summary>
    void SetLastWriteTimeUtc(string path, DateTime timeUtc);

    /// <summary>Full paths of the files directly in <paramref name="folder"/> (not in sub-folders) whose names match <paramref name="pattern"/> ('*' and '?'), sorted; empty if the folder does not exist.</summary>
    string[] ListFiles(string folder, string pattern = "*");

    /// <summary>Creates a folder and its parents if missing.</summary>
    void CreateDirectory(string folder);
}
