namespace Glimmerfold;

/// <summary>
/// Keeps a data folder to one copy of the game: two copies saving into one folder would overwrite each other's
/// saves and settings. The lock is a file held open without sharing, which the system releases even when the
/// process is killed, so a crash never leaves the folder locked.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    public const string FileName = "glimmerfold.lock";

    // The error number the system gives for a lock another process holds (EWOULDBLOCK on Linux), which .NET
    // passes on as the exception's HResult.
    private const int WouldBlock = 11;

    private readonly FileStream stream;

    private DataFolderLock(FileStream stream)
    {
        this.stream = stream;
    }

    /// <summary>Takes the lock on <paramref name="root"/> (created when missing), or null with the reason.</summary>
    public static DataFolderLock? TryAcquire(string root, out string? error)
    {
        var path = Path.Combine(root, FileName);
        try
        {
            Directory.CreateDirectory(root);
            var stream = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
            error = null;
            return new DataFolderLock(stream);
        }
        catch (UnauthorizedAccessException) when (Directory.Exists(path))
        {
            // The system answers a folder in the lock's place as "access denied"; the player can only mend what is named.
            error = $"the lock file {path} is a folder, not a file; remove it, or pass --data-dir DIR";
        }
        catch (UnauthorizedAccessException)
        {
            error = $"the data folder {root} cannot be written (permission denied); pass --data-dir DIR";
        }
        catch (IOException ex) when (ex.HResult == WouldBlock)
        {
            error = $"the data folder {root} is in use by another copy of the game; close it first, or pass --data-dir DIR";
        }
        catch (IOException ex)
        {
            error = $"the data folder {root} cannot be used: {ex.Message}";
        }

        return null;
    }

    public void Dispose() => stream.Dispose();
}
