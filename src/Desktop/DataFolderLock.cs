using SirenCity.Platform;

namespace SirenCity.Desktop;

/// <summary>
/// One copy of the game per data folder: the first copy holds <c>siren-city.lock</c> open with an exclusive lock
/// (released by the system when the process ends, however it ends). A copy that cannot take it plays with its
/// saves off, so it never overwrites the progress of the copy that owns the folder.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    /// <summary>The lock file's name in the data folder.</summary>
    public const string FileName = "siren-city.lock";

    FileStream? _file;

    DataFolderLock(string path, FileStream? file)
    {
        Path = path;
        _file = file;
    }

    /// <summary>The lock file.</summary>
    public string Path { get; }

    /// <summary>True while this copy owns the data folder.</summary>
    public bool Held => _file != null;

    /// <summary>
    /// Takes the lock on <paramref name="dataFolder"/>. When another copy holds it, or it cannot be taken at all
    /// (a read-only folder), the returned lock is not <see cref="Held"/> and one line says what that means.
    /// </summary>
    public static DataFolderLock Take(string dataFolder)
    {
        string path = System.IO.Path.Combine(dataFolder, FileName);
        try
        {
            Directory.CreateDirectory(dataFolder);
            var file = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
            file.SetLength(0);
            file.Write(System.Text.Encoding.ASCII.GetBytes(Environment.ProcessId + "\n"));
            file.Flush();
            return new DataFolderLock(path, file);
        }
        catch (IOException) when (File.Exists(path))
        {
            Log.Warning("Another copy of the game is using the data folder " + dataFolder
                + ": this copy plays with its saves off and leaves that copy's progress alone");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning("Cannot lock the data folder " + dataFolder + " (" + e.Message + "): saves are off for this run");
        }
        return new DataFolderLock(path, null);
    }

    /// <summary>Lets another copy take the folder.</summary>
    public void Dispose()
    {
        var file = _file;
        _file = null;
        file?.Dispose();
    }
}
