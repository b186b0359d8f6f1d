/*
 * Keeps file contents and write times in two dictionaries that share one key, the normalised full
 * path. One lock guards both dictionaries and the clock. A change checks ReadOnly inside that lock
 * before it touches either dictionary, so a refused change leaves both as they were. Writes stamp
 * the file with the clock's current value; a test then ages files by advancing the clock or by
 * setting a write time directly.
 */
namespace SirenCity.Platform;

/// <summary>
/// A file system in memory for tests, with its own clock. Folders need not be created first. Setting
/// <see cref="ReadOnly"/> makes every change fail with an <see cref="IOException"/>. Safe to use from any thread.
/// </summary>
public sealed class MemoryFileSystem : IFileSystem
{
    private readonly object _gate = new();
    private readonly Dictionary<string, byte[]> _contents = new(StringComparer.Ordinal);
    /// <summary>
    /// Holds the same keys as _contents: a write adds to both, a delete removes from both, and a
    /// touch is refused unless the contents exist.
    /// </summary>
    private readonly Dictionary<string, DateTime> _lastWrite = new(StringComparer.Ordinal);
    private DateTime _utcNow = new(2025, 1, 1, 12, 0, 0, DateTimeKind.Utc);

    /// <summary>The clock, which only moves when set or advanced (starts at 2025-01-01 12:00 UTC).</summary>
    public DateTime UtcNow
    {
        get
        {
            lock (_gate)
            {
                return _utcNow;
            }
        }
        set
        {
            lock (_gate)
            {
                // Relabels the value as UTC without converting it: a local 15:00 becomes 15:00
                // UTC.
                _utcNow = DateTime.SpecifyKind(value, DateTimeKind.Utc);
            }
        }
    }

    /// <summary>When true, writes, deletes and touches throw <see cref="IOException"/>; reads still work.</summary>
    public bool ReadOnly { get; set; }

    /// <summary>Moves the clock on.</summary>
    public void Advance(TimeSpan time) => UtcNow = UtcNow + time;

    /// <summary>Full paths of all files, sorted.</summary>
    public string[] AllFiles()
    {
        lock (_gate)
        {
            var paths = new string[_contents.Count];
            _contents.Keys.CopyTo(paths, 0);
            // Dictionary order is unspecified, so sorting is what makes the result repeatable.
            Array.Sort(paths, StringComparer.Ordinal);
            return paths;
        }
    }

    /// <inheritdoc/>
    public bool Exists(string path)
    {
        lock (_gate)
        {
            return _contents.ContainsKey(Normalise(path));
        }
    }

    /// <inheritdoc/>
    public byte[] ReadAllBytes(string path)
    {
        string key = Normalise(path);
        lock (_gate)
        {
            // Returns a copy, so a caller that edits the array does not change the stored file.
            return _contents.TryGetValue(key, out byte[]? bytes) ? (byte[])bytes.Clone() : throw NotFound(key);
        }
    }

    /// <inheritdoc/>
    public void WriteAllBytes(string path, byte[] bytes)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        string key = Normalise(path);
        lock (_gate)
        {
            ThrowIfReadOnly(key);
            // Stores a copy, so the caller may reuse its buffer afterwards.
            _contents[key] = (byte[])bytes.Clone();
            _lastWrite[key] = _utcNow;
        }
    }

    /// <inheritdoc/>
    public void Delete(string path)
    {
        string key = Normalise(path);
        lock (_gate)
        {
            ThrowIfReadOnly(key);
            // Remove ignores an absent key, which gives the interface's rule that deleting a
            // missing file does nothing. On a read-only system even that delete throws, because
            // the check comes first.
            _contents.Remove(key);
            _lastWrite.Remove(key);
        }
    }

    /// <inheritdoc/>
    public DateTime GetLastWriteTimeUtc(string path)
    {
        string key = Normalise(path);
        lock (_gate)
        {
            // As the disk answers for a missing file: the file-time epoch.
            return _lastWrite.TryGetValue(key, out DateTime time) ? time : DateTime.FromFileTimeUtc(0);
        }
    }

    /// <inheritdoc/>
    public void SetLastWriteTimeUtc(string path, DateTime timeUtc)
    {
        string key = Normalise(path);
        lock (_gate)
        {
            ThrowIfReadOnly(key);
            // Without this check a touch would leave a write time with no contents behind it.
            if (!_contents.ContainsKey(key))
            {
                throw NotFound(key);
            }
            _lastWrite[key] = DateTime.SpecifyKind(timeUtc, DateTimeKind.Utc);
        }
    }

    /// <inheritdoc/>
    public string[] ListFiles(string folder, string pattern = "*")
    {
        string directory = Normalise(folder);
        var found = new List<string>();
        lock (_gate)
        {
            foreach (string path in _contents.Keys)
            {
                // The parent must equal the folder exactly, which keeps sub-folders out: listing
                // "/a" finds "/a/x.png" but not "/a/b/x.png". The comparison is case-sensitive on
                // every platform.
                if (string.Equals(Path.GetDirectoryName(path), directory, StringComparison.Ordinal)
                    && Matches(Path.GetFileName(path), pattern))
                {
                    found.Add(path);
                }
            }
        }
        found.Sort(StringComparer.Ordinal);
        return [.. found];
    }

    /// <inheritdoc/>
    public void CreateDirectory(string folder)
    {
        // Folders are implicit here.
    }

    /// <summary>
    /// Makes the one key for a path: relative paths, "." and ".." are resolved against the current
    /// directory, and a closing separator is dropped, so "/a/b/" and "/a/c/../b" both become
    /// "/a/b". ListFiles relies on the dropped separator, because GetDirectoryName returns parents
    /// without one. Null or empty paths throw.
    /// </summary>
    private static string Normalise(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        return Path.TrimEndingDirectorySeparator(Path.GetFullPath(path));
    }

    private void ThrowIfReadOnly(string path)
    {
        if (ReadOnly)
        {
            throw new IOException("Read-only file system: '" + path + "'");
        }
    }

    private static FileNotFoundException NotFound(string path) => new("Could not find file '" + path + "'.", path);

    // '*' matches any run of characters, '?' exactly one.
    private static bool Matches(string name, string pattern)
    {
        int n = 0;
        int p = 0;
        // Position of the latest '*' in the pattern, or -1 before one is met; starN is where the
        // name resumes after the characters that star has taken.
        int starP = -1;
        int starN = 0;
        while (n < name.Length)
        {
            if (p < pattern.Length && (pattern[p] == '?' || pattern[p] == name[n]))
            {
                n++;
                p++;
            }
            else if (p < pattern.Length && pattern[p] == '*')
            {
                // The star takes nothing at first. With "a*.png" and "a1b.png", '.' then fails
                // against '1' and against 'b', so the branch below widens the star to "1b" before
                // ".png" fits.
                starP = p++;
                starN = n;
            }
            else if (starP >= 0)
            {
                // Retries the pattern just after the star with one more character given to it.
                // Only the latest star needs widening, as an earlier one has already matched as
                // early as it can.
                p = starP + 1;
                n = ++starN;
            }
            else
            {
                return false;
            }
        }
        // The name is used up, so only stars, which can match nothing, may remain: "ab" fits "ab*"
        // but not "ab?".
        while (p < pattern.Length && pattern[p] == '*')
        {
            p++;
        }
        return p == pattern.Length;
    }
}
