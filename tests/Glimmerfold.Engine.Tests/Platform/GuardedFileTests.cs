/*
 * Runs GuardedFile.Read against different kinds of path and checks the status, bytes and problem
 * text it returns. Cases names the kinds, and the test creates the matching item at one target
 * path before reading it. Links, pipes and devices are real file system objects, so the tests need
 * a Unix-like system with mkfifo.
 */
using System.Diagnostics;
using Glimmerfold.Engine.Platform;

namespace Glimmerfold.Engine.Tests.Platform;

/// <summary>The guarded reader opens only regular files with content under its cap, and never blocks or reads without end.</summary>
public sealed class GuardedFileTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "glimmerfold-guarded-" + Guid.NewGuid().ToString("N"));

    public GuardedFileTests()
    {
        Directory.CreateDirectory(dir);
        File.WriteAllText(Path.Combine(dir, "regular"), "hello");
    }

    public void Dispose() => Directory.Delete(dir, true);

    /// <summary>
    /// The text is both the test's label and the key of the switch that builds the item. The same
    /// link appears twice to show that followLinks alone decides between Read and NotAFile.
    /// </summary>
    public static TheoryData<string, bool, GuardedReadStatus> Cases() => new()
    {
        { "regular", false, GuardedReadStatus.Read },
        { "link to a regular file", true, GuardedReadStatus.Read },
        { "link to a regular file", false, GuardedReadStatus.NotAFile },
        { "fifo", true, GuardedReadStatus.NotAFile },
        { "link to /dev/zero", true, GuardedReadStatus.NotAFile },
        { "folder", true, GuardedReadStatus.NotAFile },
        { "empty", true, GuardedReadStatus.NotAFile },
        { "too large", true, GuardedReadStatus.TooLarge },
        { "missing", true, GuardedReadStatus.Missing },
        { "link to nothing", true, GuardedReadStatus.Missing },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public async Task Only_a_regular_file_with_content_under_the_cap_is_read(string kind, bool followLinks, GuardedReadStatus expected)
    {
        var path = Path.Combine(dir, "target");
        switch (kind)
        {
            case "regular":
                File.WriteAllText(path, "hello");
                break;
            case "link to a regular file":
                File.CreateSymbolicLink(path, Path.Combine(dir, "regular"));
                break;
            case "fifo":
                // Waiting for mkfifo ensures the pipe exists before the read; otherwise the result
                // could be Missing. With no writer, a plain open for reading would block.
                Process.Start("mkfifo", path)!.WaitForExit();
                break;
            case "link to /dev/zero":
                File.CreateSymbolicLink(path, "/dev/zero");
                break;
            case "folder":
                Directory.CreateDirectory(path);
                break;
            case "empty":
                File.WriteAllBytes(path, []);
                break;
            case "too large":
                // One byte over the cap of 10 passed below, while hello with its five bytes fits.
                File.WriteAllBytes(path, new byte[11]);
                break;
            case "link to nothing":
                // The link itself exists but its target does not, which counts as Missing. The
                // kind missing has no case here, so nothing is created for it.
                File.CreateSymbolicLink(path, Path.Combine(dir, "gone"));
                break;
        }

        // Aside, so a read that blocks on the pipe fails the test instead of hanging the run.
        var read = Task.Run(() => GuardedFile.Read(path, 10, followLinks));
        // The read task has to be the one that finishes first; if the ten-second delay wins, the
        // assertion fails.
        Assert.Same(read, await Task.WhenAny(read, Task.Delay(TimeSpan.FromSeconds(10))));

        var result = await read;
        Assert.Equal(expected, result.Status);
        Assert.Equal(expected == GuardedReadStatus.Read ? "hello"u8.ToArray() : [], result.Bytes);
        // A problem text is present exactly when the read did not succeed, so callers can rely on
        // it for any other status.
        Assert.Equal(expected == GuardedReadStatus.Read, result.Problem.Length == 0);
    }
}
