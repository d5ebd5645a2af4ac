/*
 * Checks how the token server treats a data folder it cannot use, and what it leaves on disk. The
 * theory breaks a folder with MakeAsync, starts the server in this process and compares Listing
 * snapshots from before and after. Another test runs the server assembly as a child process to see
 * its exit code and output. The remaining two use ServerFixture to check file modes and the
 * handles left open after a stop. Where the platform lacks Unix modes, pipes or /proc, a test
 * returns early and counts as passed.
 */
using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Glimmerfold.TokenServer.Tests;

/// <summary>A data folder the server cannot use: one line that names the file, nothing left behind, never a hang.</summary>
public sealed class StartFaultTests
{
    private const UnixFileMode OwnerOnly = UnixFileMode.UserRead | UnixFileMode.UserWrite;

    /// <summary>
    /// The first string selects the case in MakeAsync and must match it letter for letter; the
    /// second is the file the refusal has to name.
    /// </summary>
    public static TheoryData<string, string> Faults => new()
    {
        { "a ledger of random bytes", "tokens.db" },
        { "a ledger damaged inside", "tokens.db" },
        { "a ledger that is a folder", "tokens.db" },
        { "a ledger that is a pipe", "tokens.db" },
        { "a journal that is a pipe", "tokens.db-wal" },
        { "credentials that are a pipe", "credentials.json" },
        { "credentials that are a folder", "credentials.json" },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public async Task A_folder_the_server_cannot_use_refuses_the_start_in_one_line_and_is_left_as_it_was(string fault, string file)
    {
        if (OperatingSystem.IsWindows())
        {
            return;
        }

        var folder = ServerFixture.NewFolder();
        try
        {
            await MakeAsync(folder, fault);
            var before = Listing(folder);

            // Opening a pipe can block until something opens its other end. Task.Run keeps such a
            // block off the test's own thread, and WaitAsync turns it into a TimeoutException
            // after 20 seconds, which fails the assertion.
            var start = Task.Run(() => TokenServerApp.StartAsync(new TokenServerOptions { DataDirectory = folder }));
            var refused = await Assert.ThrowsAsync<TokenServerStartException>(() => start.WaitAsync(TimeSpan.FromSeconds(20)));

            Assert.Contains(Path.Combine(folder, file), refused.Message, StringComparison.Ordinal);
            Assert.DoesNotContain('\n', refused.Message);
            // Names, sizes and modes must match, so a start that is refused may not leave a new
            // ledger, journal or credentials file behind.
            Assert.Equal(before, Listing(folder));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public async Task The_command_line_answers_a_damaged_ledger_with_one_line_and_exit_2()
    {
        var folder = ServerFixture.NewFolder();
        try
        {
            await MakeAsync(folder, "a ledger of random bytes");
            var server = typeof(TokenServerApp).Assembly.Location;
            // Port 0 lets the system pick a free port, so a server that did start would not
            // collide with another.
            using var process = Process.Start(new ProcessStartInfo("dotnet", [server, "--data-dir", folder, "--port", "0"])
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
            })!;
            // Both streams are drained while the process runs; a full pipe buffer could otherwise
            // block the child before it exits.
            var stdout = process.StandardOutput.ReadToEndAsync();
            var stderr = process.StandardError.ReadToEndAsync();
            using (var patient = new CancellationTokenSource(TimeSpan.FromSeconds(60)))
            {
                await process.WaitForExitAsync(patient.Token);
            }

            Assert.Equal(2, process.ExitCode);
            Assert.Equal(string.Empty, await stdout);
            // Dropping empty entries removes the piece after the final newline, so a second line
            // of text would fail Single.
            var line = Assert.Single((await stderr).Split('\n', StringSplitOptions.RemoveEmptyEntries));
            Assert.StartsWith("cannot start the token server: " + Path.Combine(folder, "tokens.db"), line, StringComparison.Ordinal);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public async Task The_ledger_its_journal_and_the_credentials_are_readable_by_their_owner_alone()
    {
        if (OperatingSystem.IsWindows())
        {
            return;
        }

        await using var f = await ServerFixture.StartAsync();
        // Writes to the ledger while the server runs, so that the -wal and -shm files are there to
        // inspect; reading the mode of a missing file throws.
        await f.RewardAsync(1, null);
        var db = Path.Combine(f.Folder, TokenStore.FileName);

        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute, File.GetUnixFileMode(f.Folder));
        foreach (var file in new[] { db, db + "-wal", db + "-shm", Path.Combine(f.Folder, ServerCredentials.FileName) })
        {
            Assert.True(File.GetUnixFileMode(file) == OwnerOnly, $"{Path.GetFileName(file)} is {File.GetUnixFileMode(file)}");
        }

        // A ledger an older server left readable by everyone is narrowed at the next start.
        File.SetUnixFileMode(db, OwnerOnly | UnixFileMode.GroupRead | UnixFileMode.OtherRead);
        // The restart keeps the same file, so the change from 644 back to 600 has to come from the
        // start itself.
        await f.RestartAsync();
        Assert.Equal(OwnerOnly, File.GetUnixFileMode(db));
    }

    [Fact]
    public async Task Stopping_the_server_closes_its_pooled_connections_to_the_ledger()
    {
        if (!OperatingSystem.IsLinux())
        {
            return;
        }

        var f = await ServerFixture.StartAsync();
        try
        {
            await Task.WhenAll(Enumerable.Range(0, 8).Select(_ => f.CallAsync(HttpMethod.Get, "/endpoints/balance")));
            // Without this check the zero below would also hold if no connection had ever been
            // pooled.
            Assert.True(OpenHandles(f.Folder) > 0, "requests left no pooled connection open");

            // The fixture disposes the server again in the finally block, so a second disposal has
            // to be harmless.
            await f.Server.DisposeAsync();

            Assert.Equal(0, OpenHandles(f.Folder));
        }
        finally
        {
            await f.DisposeAsync();
        }
    }

    private static async Task MakeAsync(string folder, string fault)
    {
        Directory.CreateDirectory(folder);
        var db = Path.Combine(folder, TokenStore.FileName);
        var credentials = Path.Combine(folder, ServerCredentials.FileName);
        switch (fault)
        {
            case "a ledger of random bytes":
                // A fixed sequence that begins 0, 138, 25, so a failure can be repeated with the
                // same bytes.
                await File.WriteAllBytesAsync(db, Enumerable.Range(0, 8192).Select(i => (byte)(i * 7919 % 251)).ToArray());
                break;
            case "a ledger damaged inside":
                await SoundLedgerAsync(folder);
                await using (var file = new FileStream(db, FileMode.Open))
                {
                    // Pages well past the first, where the ledger's rows are: the file still opens and its schema reads.
                    file.Position = file.Length * 3 / 5;
                    // In a file of 100,000 bytes this overwrites 60,000 to 68,191. The length
                    // stays the same as long as the file has at least 20,480 bytes.
                    file.Write(Enumerable.Repeat((byte)0x5A, 8192).ToArray());
                }

                break;
            case "a ledger that is a folder":
                Directory.CreateDirectory(db);
                break;
            case "a ledger that is a pipe":
                MakePipe(db);
                break;
            case "a journal that is a pipe":
                MakePipe(db + "-wal");
                break;
            case "credentials that are a pipe":
                MakePipe(credentials);
                break;
            case "credentials that are a folder":
                Directory.CreateDirectory(credentials);
                break;
            default:
                throw new ArgumentException(fault);
        }
    }

    // A real ledger with enough rows to span many pages, so damage inside it leaves a header and a schema that read.
    private static async Task SoundLedgerAsync(string folder)
    {
        await using var server = TokenServerApp.Open(new TokenServerOptions { DataDirectory = folder, InitialBudget = 1_000_000 });
        var account = server.Store.AccountOfDevice(server.Credentials.DeviceId)!;
        for (var i = 0; i < 200; i++)
        {
            // The number makes each key a separate payment, and the 100 letters pad the rows so
            // that the file grows.
            await server.Store.PayAsync(account, 1, "key-" + i + new string('k', 100));
        }
    }

    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    private static string Listing(string folder) =>
        string.Join("\n", Directory.EnumerateFileSystemEntries(folder).Order(StringComparer.Ordinal).Select(p =>
        {
            var info = new FileInfo(p);
            // The folder check comes first because FileInfo.Length throws for a directory.
            return $"{Path.GetFileName(p)} {(Directory.Exists(p) ? "folder" : info.Length.ToString(System.Globalization.CultureInfo.InvariantCulture))} {File.GetUnixFileMode(p)}";
        }));

    /// <summary>
    /// The server runs in this process, so its handles appear under /proc/self/fd. The prefix match
    /// also counts the ledger's -wal and -shm files.
    /// </summary>
    private static int OpenHandles(string folder) =>
        Directory.EnumerateFileSystemEntries("/proc/self/fd").Count(fd =>
        {
            try
            {
                return new FileInfo(fd).LinkTarget?.StartsWith(Path.Combine(folder, TokenStore.FileName), StringComparison.Ordinal) == true;
            }
            catch (IOException)
            {
                // A descriptor can close between the listing and the reading of its link.
                return false;
            }
        });

    private static void MakePipe(string path)
    {
        // C# has no octal literals, so the mode is parsed from base 8: 644 becomes 420.
        if (MakeFifo(path, Convert.ToUInt32("644", 8)) != 0)
        {
            throw new IOException($"mkfifo {path} failed: {Marshal.GetLastPInvokeError()}");
        }
    }

    [DllImport("libc", EntryPoint = "mkfifo", SetLastError = true)]
    private static extern int MakeFifo(string path, uint mode);
}
