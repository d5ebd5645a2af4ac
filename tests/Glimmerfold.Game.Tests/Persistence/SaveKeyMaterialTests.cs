/*
 * Tests how the four save secrets are loaded from a JSON config file, with environment variables
 * taking precedence over it. Load is given a lookup function in place of the real environment, so
 * variables set on the machine cannot change a result. The log is captured for the whole life of a
 * test, because a secret must not end up in it when loading fails or when the cipher is used.
 */
using Glimmerfold.Engine.Diagnostics;
using Glimmerfold.Game.Persistence;

namespace Glimmerfold.Game.Tests.Persistence;

public sealed class SaveKeyMaterialTests : IDisposable
{
    private readonly LogCapture log = new();
    private readonly string dir = Path.Combine(Path.GetTempPath(), "glimmerfold-config-" + Guid.NewGuid().ToString("N"));

    private readonly Log.Scope logScope;

    public SaveKeyMaterialTests()
    {
        logScope = Log.To(log);
        Directory.CreateDirectory(dir);
    }

    public void Dispose()
    {
        logScope.Dispose();
        Directory.Delete(dir, true);
    }

    private static string? NoEnvironment(string name) => null;

    [Fact]
    public void Reads_the_config_file_and_environment_variables_win()
    {
        var path = Path.Combine(dir, "game.config.json");
        File.WriteAllText(path, """
            {
              // comments and trailing commas are allowed in content files
              "save.password1": "p1-from-file",
              "save.salt1": "s1-from-file",
              "save.password2": "p2-from-file",
              "save.salt2": "s2-from-file",
            }
            """);
        // Only the second salt is overridden; the lookup returns null for other names, and those
        // values come from the file.
        var env = new Dictionary<string, string> { ["GLIMMERFOLD_SAVE_SALT2"] = "s2-from-env" };

        var m = SaveKeyMaterial.Load(path, n => env.GetValueOrDefault(n));

        Assert.Equal(("p1-from-file", "s1-from-file", "p2-from-file", "s2-from-env"), (m.Password1, m.Salt1, m.Password2, m.Salt2));
        Assert.True(m.IsComplete);
        // The three values taken from the file end in the word file, so its absence shows that
        // ToString leaves them out.
        Assert.DoesNotContain("file", m.ToString());
    }

    /// <summary>
    /// Three ways to have no usable config: no file at all, JSON cut off in the middle, and valid
    /// JSON that is an array instead of an object.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("{ \"save.password1\": \"leaked-secret\", ")]
    [InlineData("[\"leaked-secret\"]")]
    public void Missing_or_broken_config_is_incomplete_and_nothing_of_it_is_logged(string? content)
    {
        var path = Path.Combine(dir, "game.config.json");
        if (content is not null)
        {
            File.WriteAllText(path, content);
        }

        var m = SaveKeyMaterial.Load(path, NoEnvironment);

        Assert.False(m.IsComplete);
        Assert.NotEmpty(log.Errors);
        Assert.DoesNotContain(log.Lines, l => l.Message.Contains("leaked-secret"));
    }

    [Fact]
    public void Shipped_config_holds_usable_material_of_the_printable_kind_and_lengths()
    {
        var contentRoot = SaveKeyMaterial.FindContentRoot();
        Assert.NotNull(contentRoot);
        var m = SaveKeyMaterial.Load(Path.Combine(contentRoot, SaveKeyMaterial.ConfigRelativePath), NoEnvironment);

        Assert.Equal([22, 23, 23, 23], new[] { m.Password1, m.Salt1, m.Password2, m.Salt2 }.Select(s => s.Length));
        // The range from ! to ~ is printable ASCII without the space.
        Assert.All(new[] { m.Password1, m.Salt1, m.Password2, m.Salt2 }, s => Assert.All(s, c => Assert.InRange(c, '!', '~')));

        // A round trip shows that the material works as keys, beyond having the right form.
        var cipher = new SaveCipher(m, null);
        Assert.Equal("{\"coins\":0,\"savedLevel\":0}", cipher.Decrypt(cipher.Encrypt("{\"coins\":0,\"savedLevel\":0}")));
        Assert.DoesNotContain(log.Lines, l => new[] { m.Password1, m.Salt1, m.Password2, m.Salt2 }.Any(s => l.Message.Contains(s)));
    }
}
