/*
 * Checks how settings are kept on disk: round trips, number format, damaged files, and the moments
 * at which the runtime saves by itself. Most tests change values through the runtime of a headless
 * host, then open a second Settings on the same path, so that what they read comes from the file
 * and not from memory. Warnings are read from the host's log. Tests that dispose a host as part of
 * the check create their own, and the shared one is disposed after each test.
 */
using System.Globalization;
using Glimmerfold.Engine.Core;
using Glimmerfold.Engine.Hosting;
using Glimmerfold.Engine.Platform;

namespace Glimmerfold.Engine.Tests.Platform;

public sealed class SettingsTests : IDisposable
{
    private readonly HeadlessHost host = new();

    /// <summary>
    /// Asks the runtime for its config folder, so a second Settings opened on this path reads the
    /// file that the runtime writes.
    /// </summary>
    private string SettingsFile => Path.Combine(host.Runtime.DataFolders.ConfigPath, Settings.DefaultFileName);

    public void Dispose() => host.Dispose();

    [Fact]
    public void A_settings_write_that_fails_as_the_runtime_goes_is_logged_to_that_runtime_not_thrown()
    {
        var own = new HeadlessHost();
        // Leaves an unsaved change, so that disposal has something to write.
        own.Runtime.Settings.SetInt("coins", 1);
        var file = Path.Combine(own.Runtime.DataFolders.ConfigPath, Settings.DefaultFileName);
        Directory.CreateDirectory(file); // the write's rename onto it fails, as on a folder that refuses it

        var thrown = Record.Exception(own.Dispose);

        Assert.Null(thrown);
        // The warning must reach the log of the host being disposed, although a second host is
        // alive in this test.
        Assert.Contains(own.Log.Warnings, w => w.StartsWith("Settings not saved to ", StringComparison.Ordinal));
    }

    [Fact]
    public void Values_survive_a_reopen_from_disk_and_types_do_not_mix()
    {
        var s = host.Runtime.Settings;
        s.SetInt("coins", 42);
        s.SetFloat("volume", 0.375f);
        s.SetString("name", "Zoë \"the\" player\n");
        // JSON has no number for NaN, so this value checks that the file format has a way to carry
        // it.
        s.SetFloat("weird", float.NaN);
        s.SetInt("gone", 1);
        // Deleted before the save, so the key must be missing from the file as well as from
        // memory.
        s.DeleteKey("gone");
        Assert.True(s.Save());
        Assert.False(s.IsDirty);

        var again = new Settings(SettingsFile);
        Assert.Equal(42, again.GetInt("coins"));
        Assert.Equal(0.375f, again.GetFloat("volume"));
        Assert.Equal("Zoë \"the\" player\n", again.GetString("name"));
        Assert.True(float.IsNaN(again.GetFloat("weird")));
        Assert.False(again.HasKey("gone"));
        Assert.Equal(7, again.GetInt("missing", 7));

        // A key holds one type: a string read as an int gives the default, an int still reads as a float.
        Assert.Equal(-1, again.GetInt("name", -1));
        Assert.Equal(42f, again.GetFloat("coins"));
        // Writing a string over an int replaces it: the int read now gives the default 0, and the
        // key does not keep both values.
        again.SetString("coins", "many");
        Assert.Equal(0, again.GetInt("coins"));
        Assert.Equal("many", again.GetString("coins"));
        Assert.Empty(host.Log.Warnings);
    }

    [Fact]
    public void Floats_are_written_invariant_under_a_comma_decimal_culture()
    {
        var before = CultureInfo.CurrentCulture;
        try
        {
            // German writes 1.5 as "1,5", which would break the JSON if the current culture were
            // used for writing.
            CultureInfo.CurrentCulture = new CultureInfo("de-DE");
            var s = host.Runtime.Settings;
            s.SetFloat("speed", 1.5f);
            s.Save();
            var json = File.ReadAllText(SettingsFile);
            Assert.Contains("1.5", json, StringComparison.Ordinal);
            Assert.DoesNotContain("1,5", json, StringComparison.Ordinal);

            // Reading is checked under another comma culture, since parsing can depend on the
            // culture just as writing does.
            CultureInfo.CurrentCulture = new CultureInfo("fr-FR");
            Assert.Equal(1.5f, new Settings(SettingsFile).GetFloat("speed"));
        }
        finally
        {
            // The culture belongs to the thread, so it is put back even when an assertion fails.
            CultureInfo.CurrentCulture = before;
        }
    }

    /// <summary>
    /// The cases are JSON cut off halfway, valid JSON with an array at the root, a string where an
    /// int belongs, and bytes that are not JSON.
    /// </summary>
    [Theory]
    [InlineData("{ \"ints\": { \"a\": 1 ")]
    [InlineData("[1, 2, 3]")]
    [InlineData("{ \"ints\": { \"a\": \"text\" } }")]
    [InlineData("\0\0\0garbage")]
    public void A_damaged_file_is_moved_aside_and_the_settings_start_empty(string content)
    {
        var file = SettingsFile;
        // WriteAllText creates no folders, so this relies on the host having made the config
        // folder already.
        File.WriteAllText(file, content);

        var s = new Settings(file);
        Assert.False(s.HasKey("a"));
        Assert.Contains(host.Log.Warnings, w => w.Contains("damaged", StringComparison.Ordinal));
        // Single demands exactly one kept copy, and its text must equal the damaged input in full.
        var aside = Assert.Single(Directory.GetFiles(Path.GetDirectoryName(file)!, Settings.DefaultFileName + ".corrupt-*"));
        Assert.Equal(content, File.ReadAllText(aside));

        // Writing again works and does not touch the kept copy.
        s.SetInt("a", 5);
        Assert.True(s.Save());
        Assert.Equal(5, new Settings(file).GetInt("a"));
        Assert.Equal(content, File.ReadAllText(aside));
    }

    [Fact]
    public void Save_leaves_no_temporary_files_and_writes_atomically_over_the_old_file()
    {
        var s = host.Runtime.Settings;
        for (var i = 0; i < 3; i++)
        {
            s.SetInt("round", i);
            Assert.True(s.Save());
        }

        // The whole folder listing is compared, so a leftover temporary file under any name fails
        // the test.
        Assert.Equal([Settings.DefaultFileName], Directory.GetFiles(Path.GetDirectoryName(SettingsFile)!).Select(Path.GetFileName));
        // The loop's last value is 2; a 0 or 1 here would mean that a later save did not replace
        // the file.
        Assert.Equal(2, new Settings(SettingsFile).GetInt("round"));
    }

    [Fact]
    public void The_runtime_saves_settings_on_quit_and_on_disposal()
    {
        var dir = Path.Combine(Path.GetTempPath(), "glimmerfold-settings-" + Guid.NewGuid().ToString("N"));
        try
        {
            using (var h = new HeadlessHost(new RuntimeOptions { DataDirectory = dir }))
            {
                h.Runtime.Settings.SetInt("quit", 1);
                h.Runtime.Quit();
                Assert.False(h.Runtime.Settings.IsDirty);
                // Set after Quit has saved, so only the disposal at the end of the using block can
                // write it.
                h.Runtime.Settings.SetInt("disposed", 2);
            }

            // Opened after the using block, when both saves are over. The path also fixes "config"
            // as the folder below the data directory.
            var reopened = new Settings(Path.Combine(dir, "config", Settings.DefaultFileName));
            Assert.Equal(1, reopened.GetInt("quit"));
            Assert.Equal(2, reopened.GetInt("disposed"));
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }
}
