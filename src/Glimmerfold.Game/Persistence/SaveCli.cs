namespace Glimmerfold.Game.Persistence;

/// <summary>
/// The development aid behind the program's --print-save: shows the decrypted text of one save. It prints save
/// texts only, never the key material or other settings, and refuses the saves that hold login data.
/// </summary>
public static class SaveCli
{
    /// <summary>
    /// Prints the decrypted text of the save <paramref name="key"/> in <paramref name="dataDir"/> (null: the user's
    /// data folder). Returns 0 when the save exists and decrypts, 1 when not. Only the save's text goes to
    /// <paramref name="output"/>; notes about missing or withheld saves go to <paramref name="notes"/> (standard
    /// error), so a script can take the output as it stands.
    /// </summary>
    public static int PrintSave(string key, string? dataDir, TextWriter output, string? contentRoot = null, TextWriter? notes = null)
    {
        ArgumentNullException.ThrowIfNull(output);
        notes ??= output;
        if (contentRoot is not null)
        {
            Crypto.Configure(SaveKeyMaterial.LoadFromContent(contentRoot));
        }

        var store = SaveStore.ForDataDirectory(dataDir);
        if (string.IsNullOrEmpty(key) || !store.HasFile(key, false))
        {
            notes.WriteLine("No save named \"{0}\" in {1}", key, store.PersistentDataPath);
            return 1;
        }

        var text = store.ReadText(key, false);
        if (text is null)
        {
            notes.WriteLine("The save \"{0}\" could not be decrypted", key);
            return 1;
        }

        if (SaveManager.SensitiveKeys.Contains(key))
        {
            notes.WriteLine("The save \"{0}\" holds login data and is not shown", key);
            return 0;
        }

        output.WriteLine(text);
        return 0;
    }
}
