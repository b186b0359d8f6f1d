namespace SirenCity.Platform;

/// <summary>
/// Replaces a file in one step: the bytes go to a fresh temporary file beside it, are flushed to the disk, and the
/// temporary file is renamed over the old one, so a crash leaves either the old or the new file, never a torn one.
/// </summary>
public static class AtomicFile
{
    /// <summary>Temporary files are named <c>&lt;file&gt;.tmp-&lt;unique&gt;</c>.</summary>
    public const string TemporaryInfix = ".tmp-";

    static long _counter;

    /// <summary>
    /// Writes <paramref name="data"/> to <paramref name="path"/> in a folder that exists. The temporary file is created
    /// exclusively under a name no one could have guessed, so a link planted in the folder is never followed, and
    /// the rename replaces a link at <paramref name="path"/> rather than writing through it.
    /// </summary>
    /// <exception cref="IOException">The write or the rename failed (or the folder is missing); the old file is untouched.</exception>
    /// <exception cref="UnauthorizedAccessException">The folder cannot be written.</exception>
    public static void Write(string path, ReadOnlySpan<byte> data)
    {
        string temporary = path + TemporaryInfix + Environment.ProcessId + "-" + Interlocked.Increment(ref _counter) + "-" + Guid.NewGuid().ToString("N");
        try
        {
            using (var stream = new FileStream(temporary, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                stream.Write(data);
                stream.Flush(flushToDisk: true);
            }
            File.Move(temporary, path, overwrite: true);
        }
        catch
        {
            TryDelete(temporary);
            throw;
        }
    }

    /// <summary>
    /// Renames a file that cannot be read (or a folder, device or pipe where a file should be) to a free
    /// <c>&lt;file&gt;.broken-N</c> beside it, so the player's file is kept for a look and a fresh one can take its
    /// place; returns the new path, or <paramref name="path"/> if it could not move.
    /// </summary>
    public static string KeepAside(string path) => KeepAside(path, out _);

    /// <summary>As <see cref="KeepAside(string)"/>; <paramref name="failure"/> says why it could not move, else null.</summary>
    public static string KeepAside(string path, out string? failure)
    {
        try
        {
            string aside = FreeAsideName(path);
            // A link is moved as the link, never followed.
            if (Directory.Exists(path) && LocalFile.KindOf(path) == LocalFile.Kind.Directory && new DirectoryInfo(path).LinkTarget == null) Directory.Move(path, aside);
            else File.Move(path, aside, overwrite: false);
            failure = null;
            return aside;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            failure = e.Message;
            return path;
        }
    }

    /// <summary>The first free <c>&lt;file&gt;.broken-N</c>, N from 1: one rule for every file the game keeps aside.</summary>
    public static string FreeAsideName(string path)
    {
        for (int n = 1; ; n++)
        {
            string aside = path + ".broken-" + n;
            if (!File.Exists(aside) && !Directory.Exists(aside) && new FileInfo(aside).LinkTarget == null) return aside;
        }
    }

    /// <summary>Deletes temporary files that a killed writer left beside <paramref name="path"/>; returns how many.</summary>
    public static int RemoveLeftovers(string path)
    {
        string folder = Path.GetDirectoryName(Path.GetFullPath(path)) ?? ".";
        int removed = 0;
        try
        {
            if (!Directory.Exists(folder)) return 0;
            foreach (string leftover in Directory.EnumerateFiles(folder, Path.GetFileName(path) + TemporaryInfix + "*"))
            {
                if (TryDelete(leftover)) removed++;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Leftovers are harmless; the next start tries again.
        }
        return removed;
    }

    static bool TryDelete(string path)
    {
        try
        {
            File.Delete(path);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }
}
