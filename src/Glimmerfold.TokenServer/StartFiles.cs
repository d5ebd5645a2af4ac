namespace Glimmerfold.TokenServer;

/// <summary>
/// The checks every file of the data folder passes before the server opens it: absent, or a regular file of a sane
/// size, readable by its owner alone. A pipe or a device in its place would block the start or feed it endless bytes.
/// </summary>
internal static class StartFiles
{
    public const UnixFileMode OwnerOnly = UnixFileMode.UserRead | UnixFileMode.UserWrite;

    private const UnixFileMode OwnerOnlyFolder = OwnerOnly | UnixFileMode.UserExecute;

    /// <summary>
    /// True when <paramref name="path"/> is a file the server may open, false when it is absent; anything else throws.
    /// An empty entry passes only where <paramref name="mayBeEmpty"/> says an empty file is valid (SQLite's files).
    /// </summary>
    public static bool Check(string path, bool mayBeEmpty, long maxBytes = long.MaxValue)
    {
        if (Directory.Exists(path))
        {
            throw new TokenServerStartException($"{path} is a folder, not a file; move it away");
        }

        var info = new FileInfo(path);
        if (!info.Exists)
        {
            return false;
        }

        // Pipes and devices report no length, like an empty file.
        if (info.Length == 0 && (!mayBeEmpty || !IsSeekable(path)))
        {
            throw new TokenServerStartException($"{path} is empty or not a regular file; move it away");
        }

        if (info.Length > maxBytes)
        {
            throw new TokenServerStartException($"{path} is {info.Length} bytes, more than such a file ever holds; move it away");
        }

        return true;
    }

    /// <summary>Narrows a file made by an older server (or by hand) to its owner; a file it cannot change is left as it is.</summary>
    public static void KeepPrivate(string path)
    {
        if (OperatingSystem.IsWindows() || !File.Exists(path))
        {
            return;
        }

        try
        {
            var mode = File.GetUnixFileMode(path);
            if ((mode & ~OwnerOnly) != 0)
            {
                File.SetUnixFileMode(path, mode & OwnerOnly);
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
        }
    }

    /// <summary>Creates the folder (readable by its owner alone when this makes it); true when it did not exist.</summary>
    public static bool CreateFolder(string path)
    {
        if (Directory.Exists(path))
        {
            return false;
        }

        if (File.Exists(path))
        {
            throw new TokenServerStartException($"{path} is a file, not a folder");
        }

        try
        {
            if (OperatingSystem.IsWindows())
            {
                Directory.CreateDirectory(path);
            }
            else
            {
                Directory.CreateDirectory(path, OwnerOnlyFolder);
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            throw new TokenServerStartException($"cannot create the data folder {path}: {ex.Message}", ex);
        }

        return true;
    }

    /// <summary>Creates an empty file readable by its owner alone, so what is written into it never was readable by others.</summary>
    public static void CreatePrivate(string path)
    {
        var options = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write };
        if (!OperatingSystem.IsWindows())
        {
            options.UnixCreateMode = OwnerOnly;
        }

        new FileStream(path, options).Dispose();
    }

    // Opening for reading and writing never waits for the other end of a pipe, and only a file (or a disk) can seek.
    private static bool IsSeekable(string path)
    {
        try
        {
            using var stream = new FileStream(path, FileMode.Open, FileAccess.ReadWrite, FileShare.ReadWrite | FileShare.Delete, 1);
            return stream.CanSeek;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            throw new TokenServerStartException($"{path} cannot be opened: {ex.Message}", ex);
        }
    }
}
