using SirenCity.Platform;

namespace SirenCity.Desktop;

/// <summary>
/// One copy of the game per data folder: the first copy holds <c>siren-city.lock</c> open with an exclusive lock
/// (released by the system when the process ends, however it ends). A copy that finds the lock held by another
/// plays with its saves off, so it never overwrites the progress of the copy that owns the folder. A lock that
/// cannot be taken for any other reason (a full disk, a read-only folder) is not a second copy: this copy keeps
/// trying, before each save, and saves only while it holds the lock.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    /// <summary>The lock file's name in the data folder.</summary>
    public const string FileName = "siren-city.lock";

    FileStream? _file;
    string? _problem;

    DataFolderLock(string folder)
    {
        Folder = folder;
        Path = System.IO.Path.Combine(folder, FileName);
    }

    /// <summary>The data folder.</summary>
    public string Folder { get; }

    /// <summary>The lock file.</summary>
    public string Path { get; }

    /// <summary>True while this copy owns the data folder.</summary>
    public bool Held => _file != null;

    /// <summary>True once another copy was found holding the folder: this copy writes nothing there for the rest of its run.</summary>
    public bool OtherCopy { get; private set; }

    /// <summary>Called when another copy is found holding the folder after this copy had played on it.</summary>
    public Action? LostToOtherCopy;

    /// <summary>
    /// Takes the lock on <paramref name="dataFolder"/>. When another copy holds it, the returned lock has
    /// <see cref="OtherCopy"/> set; when it cannot be taken for another reason, it is not <see cref="Held"/> and
    /// <see cref="Check"/> tries again. One line says which.
    /// </summary>
    /// <exception cref="DataFolderUnusableException">The folder cannot be made or is not a folder.</exception>
    public static DataFolderLock Take(string dataFolder)
    {
        var taken = new DataFolderLock(dataFolder);
        try
        {
            Directory.CreateDirectory(dataFolder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            throw new DataFolderUnusableException("the data folder " + dataFolder + " cannot be used: " + e.Message, e);
        }
        if (!Directory.Exists(dataFolder)) throw new DataFolderUnusableException("the data folder " + dataFolder + " cannot be used: it is not a folder");
        taken.TryTake(first: true);
        return taken;
    }

    /// <summary>
    /// Keeps the lock valid: re-takes it when the data folder or the lock file has gone (the folder was deleted
    /// under the game), takes it if it could not be taken before, and notices another copy that took it meanwhile.
    /// Returns null while this copy may write the folder, else why not.
    /// </summary>
    public string? Check()
    {
        if (OtherCopy) return "another copy of the game owns the data folder";
        if (_file != null)
        {
            var mine = LocalFile.Identity(_file.SafeFileHandle);
            if (mine == null || LocalFile.Identity(Path) == mine) return null;
            // Our lock file is no longer the one at its path: the folder went, and may be back.
            Log.Warning("The data folder " + Folder + " lost its lock file (was it deleted?): taking the lock again");
        }
        try
        {
            Directory.CreateDirectory(Folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return Unlocked(e.Message);
        }
        TryTake(first: false);
        return OtherCopy ? "another copy of the game owns the data folder" : _problem;
    }

    void TryTake(bool first)
    {
        FileStream file;
        try
        {
            file = new FileStream(Path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
        }
        catch (IOException e) when (IsHeldElsewhere(e))
        {
            Release();
            OtherCopy = true;
            _problem = null;
            if (first)
            {
                Log.Warning("Another copy of the game is using the data folder " + Folder
                    + ": this copy plays with its saves off and leaves that copy's progress alone");
            }
            else
            {
                Log.Warning("Another copy of the game took the data folder " + Folder
                    + ": this copy's saves are off from now on and leave that copy's progress alone");
                LostToOtherCopy?.Invoke();
            }
            return;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Unlocked(e.Message);
            return;
        }
        Release();
        _file = file;
        if (_problem != null) Log.Info("The data folder " + Folder + " is locked again; saving goes on");
        _problem = null;
        try
        {
            file.SetLength(0);
            file.Write(System.Text.Encoding.ASCII.GetBytes(Environment.ProcessId + "\n"));
            file.Flush();
        }
        catch (IOException e)
        {
            // The lock is the open file, not its text: a full disk costs only the process number.
            Log.Warning("The lock file " + Path + " holds no process number (" + e.Message + "); the lock holds");
        }
    }

    string Unlocked(string why)
    {
        Release();
        string problem = "the data folder " + Folder + " cannot be locked (" + why + ")";
        if (_problem == null)
        {
            Log.Warning("Cannot lock the data folder " + Folder + " (" + why + "): it is not another copy; saving is tried again with the lock, and said when it works");
        }
        _problem = problem;
        return problem;
    }

    // A lock another process holds: EAGAIN from the lock call on Linux, a sharing or lock violation on Windows.
    static bool IsHeldElsewhere(IOException e) => e.HResult is 11 or 35 or unchecked((int)0x80070020) or unchecked((int)0x80070021);

    void Release()
    {
        var file = _file;
        _file = null;
        file?.Dispose();
    }

    /// <summary>Lets another copy take the folder.</summary>
    public void Dispose() => Release();
}

/// <summary>A data folder the game cannot create or use at all.</summary>
public sealed class DataFolderUnusableException : Exception
{
    public DataFolderUnusableException() { }
    public DataFolderUnusableException(string message) : base(message) { }
    public DataFolderUnusableException(string message, Exception inner) : base(message, inner) { }
}
