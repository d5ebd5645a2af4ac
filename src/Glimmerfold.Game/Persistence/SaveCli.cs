using Glimmerfold.Engine.Diagnostics;

namespace Glimmerfold.Game.Persistence;

/// <summary>
/// The development aid behind the program's --print-save: shows the decrypted text of one save. It prints save
/// texts only, never the key material or other settings, and refuses the saves that hold login data. No game runs
/// here, so nothing is taken from one: the key material comes in as an argument and what the store logs goes to the
/// notes writer.
/// </summary>
public static class SaveCli
{
    /// <summary>
    /// Prints the decrypted text of the save <paramref name="key"/> in <paramref name="dataDir"/> (null: the user's
    /// data folder), read with the key material of <paramref name="contentRoot"/>'s config file (environment
    /// variables overriding it), as the game reads it. Returns 0 when the save exists and decrypts, 1 when not.
    /// Only the save's text goes to <paramref name="output"/>; notes about missing or withheld saves go to
    /// <paramref name="notes"/> (standard error), so a script can take the output as it stands.
    /// </summary>
    public static int PrintSave(string key, string? dataDir, TextWriter output, string? contentRoot, TextWriter? notes = null)
    {
        ArgumentNullException.ThrowIfNull(output);
        notes ??= output;
        using var log = Log.To(new ConsoleLogSink(notes));
        return PrintSave(key, dataDir, output, SaveKeyMaterial.LoadFromContent(contentRoot), notes);
    }

    /// <summary>As above, with the key material given.</summary>
    public static int PrintSave(string key, string? dataDir, TextWriter output, ISaveKeyMaterial keyMaterial, TextWriter? notes = null)
    {
        ArgumentNullException.ThrowIfNull(output);
        ArgumentNullException.ThrowIfNull(keyMaterial);
        notes ??= output;
        using var log = Log.To(new ConsoleLogSink(notes));
        var store = SaveStore.ForDataDirectory(dataDir, new SaveCipher(keyMaterial, null));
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
