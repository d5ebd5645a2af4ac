namespace Glimmerfold.Engine.Platform;

/// <summary>How a <see cref="GuardedFile.Read"/> went.</summary>
public enum GuardedReadStatus
{
    /// <summary>The whole file was read.</summary>
    Read,

    /// <summary>There is nothing at the path.</summary>
    Missing,

    /// <summary>
    /// Something that is not a plain file with content: a folder, a pipe, a device, a refused link, or an empty
    /// file (an empty file and a pipe look alike before opening, and opening a pipe waits for a writer).
    /// </summary>
    NotAFile,

    /// <summary>Larger than the reader's cap; not opened.</summary>
    TooLarge,

    /// <summary>It looked like a file but could not be read (permissions, a disk error).</summary>
    Failed,
}

/// <summary>What <see cref="GuardedFile.Read"/> found: the bytes when read, else why not in plain words.</summary>
public readonly record struct GuardedRead(GuardedReadStatus Status, byte[] Bytes, string Problem)
{
    public bool IsRead => Status == GuardedReadStatus.Read;
}

/// <summary>
/// The one way to read a file that something outside the game may have put there (settings, config, saves).
/// Only a regular file with content and under a size cap is opened: its type and length are checked first, so a
/// pipe never blocks the caller in open() and a device such as /dev/zero is never read at all, and no more than
/// the length seen is read, so a file that grows meanwhile cannot fill memory. Never throws.
/// </summary>
public static class GuardedFile
{
    /// <summary>
    /// Reads <paramref name="path"/> when it is a regular file of 1 to <paramref name="maxBytes"/> bytes. A symbolic
    /// link is followed to its final target when <paramref name="followLinks"/> (a settings file kept in a dotfiles
    /// folder), and refused otherwise.
    /// </summary>
    public static GuardedRead Read(string path, long maxBytes, bool followLinks)
    {
        try
        {
            var info = new FileInfo(path);
            if (info.LinkTarget is not null)
            {
                if (!followLinks)
                {
                    return Refused(GuardedReadStatus.NotAFile, "it is a link");
                }

                if (File.ResolveLinkTarget(path, returnFinalTarget: true) is not FileInfo target || !target.Exists)
                {
                    return Refused(GuardedReadStatus.Missing, "it is a link to nothing");
                }

                info = target;
            }
            else if (!info.Exists)
            {
                return Directory.Exists(path) ? Refused(GuardedReadStatus.NotAFile, "it is a folder") : Refused(GuardedReadStatus.Missing, "it does not exist");
            }

            // Pipes and devices report no length; a regular file of no length holds nothing to read either.
            if (info.Length == 0)
            {
                return Refused(GuardedReadStatus.NotAFile, "it is empty or not a regular file");
            }

            if (info.Length > maxBytes)
            {
                return Refused(GuardedReadStatus.TooLarge, $"it is {info.Length} bytes long, more than {maxBytes}");
            }

            return new GuardedRead(GuardedReadStatus.Read, ReadBounded(info.FullName, info.Length), string.Empty);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return Refused(GuardedReadStatus.Failed, ex.Message);
        }
    }

    private static GuardedRead Refused(GuardedReadStatus status, string problem) => new(status, [], problem);

    // Never more than the length seen before opening.
    private static byte[] ReadBounded(string path, long length)
    {
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite, 1, FileOptions.SequentialScan);
        var bytes = new byte[length];
        var read = 0;
        while (read < bytes.Length)
        {
            var n = stream.Read(bytes, read, bytes.Length - read);
            if (n == 0)
            {
                break;
            }

            read += n;
        }

        return read == bytes.Length ? bytes : bytes[..read];
    }
}
