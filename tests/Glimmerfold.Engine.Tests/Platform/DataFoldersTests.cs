/*
 * Checks where DataFolders places its paths, from XDG variables or from an explicit data
 * directory, and that folders are created only when a path is read.
 */
using Glimmerfold.Engine.Platform;

namespace Glimmerfold.Engine.Tests.Platform;

public sealed class DataFoldersTests
{
    [Fact]
    public void Xdg_folders_are_used_and_relative_ones_ignored()
    {
        var env = new Dictionary<string, string?>
        {
            ["HOME"] = "/home/p",
            ["XDG_DATA_HOME"] = "/xdg/data",
            ["XDG_CONFIG_HOME"] = "relative/config",
        };
        // XDG_DATA_HOME is absolute and is used as given. XDG_CONFIG_HOME is relative, so the
        // config root falls back to .config under HOME.
        var f = new DataFolders(null, k => env.GetValueOrDefault(k));
        Assert.False(f.IsOverridden);
        Assert.Equal("/xdg/data/Glimmerfold", Unchecked(f, "RootPath"));
        Assert.Equal("/home/p/.config/Glimmerfold", Unchecked(f, "ConfigRoot"));
    }

    [Fact]
    public void A_data_directory_holds_everything_and_folders_appear_on_first_use()
    {
        var dir = Path.Combine(Path.GetTempPath(), "glimmerfold-folders-" + Guid.NewGuid().ToString("N"));
        try
        {
            // The lookup answers any variable with a path that must not show up, so a result
            // outside dir would reveal that the environment was consulted.
            var f = new DataFolders(dir, _ => "/must/not/be/used");
            // Constructing the object must not touch the disk; the folder comes into being with
            // the read of PersistentDataPath below.
            Assert.False(Directory.Exists(dir));
            Assert.Equal(Path.Combine(dir, "saves"), f.PersistentDataPath);
            Assert.True(Directory.Exists(f.PersistentDataPath));
            Assert.Equal(Path.Combine(dir, "appdata"), f.ApplicationDataPath);
            Assert.Equal(Path.Combine(dir, "logs"), f.LogsPath);
            Assert.Equal(Path.Combine(dir, "config"), f.ConfigPath);
            Assert.True(Directory.Exists(f.ConfigPath));
        }
        finally
        {
            // An early failure can leave the folder uncreated, and deleting it then would throw
            // and hide the real error.
            if (Directory.Exists(dir))
            {
                Directory.Delete(dir, true);
            }
        }
    }

    // Reads the resolved paths without creating anything in the test machine's real folders.
    private static string Unchecked(DataFolders f, string property) =>
        (string)typeof(DataFolders).GetProperty(property, System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.NonPublic)!.GetValue(f)!;
}
