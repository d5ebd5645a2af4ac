using Glimmerfold.Engine.Core;

namespace Glimmerfold.Game.Persistence;

/// <summary>
/// Encrypts save texts with one fixed key and vector derived from the configured key material. The cipher
/// (AES-256-CBC, PKCS#7, no header, no MAC) and the derivation (PBKDF2-SHA1, 1000 rounds) are the save file
/// format: every existing save depends on them, so they stay exactly as they are. Each runtime has a
/// <see cref="SaveCipher"/> of its own (the material its options hand in as an <see cref="ISaveKeyMaterial"/>
/// service, else its content folder's); these calls use the one of the runtime current on this thread. There is
/// no cipher outside a runtime: a tool that reads saves without a game makes a <see cref="SaveCipher"/> of its own.
/// </summary>
public static class Crypto
{
    // A runtime's material is the one its options hand in (WithService<ISaveKeyMaterial>), else its content folder's.
    private static readonly RuntimeScoped<SaveCipher> Ciphers =
        new(static runtime => new SaveCipher(runtime.Services.Get<ISaveKeyMaterial>(), runtime.Options.ContentRoot));

    /// <summary>True when the key and the vector of the current runtime's cipher can both be derived.</summary>
    public static bool HasKeyMaterial => Current.HasKeyMaterial;

    /// <summary>The cipher of the runtime current on this thread; asking where none is current throws.</summary>
    public static SaveCipher Current => Ciphers.Value;

    /// <summary>The cipher of <paramref name="runtime"/>.</summary>
    public static SaveCipher For(Runtime runtime) => Ciphers.For(runtime);

    /// <summary>Sets the key material of the current runtime's cipher; null returns to its content folder's.</summary>
    public static void Configure(ISaveKeyMaterial? keyMaterial) => Current.Configure(keyMaterial);

    /// <summary>
    /// Shifts each character up by its position. Characters late in a string land above 127, and the key
    /// derivation then encodes password and salt differently (UTF-8 and ASCII); existing saves depend on that.
    /// </summary>
    public static string TransformString(string str)
    {
        ArgumentNullException.ThrowIfNull(str);
        var chars = new char[str.Length];
        for (var i = 0; i < str.Length; i++)
        {
            var c = str[i];
            if (c > 255)
            {
                // Never name the character: it is part of the key material.
                throw new ArgumentException("Key material holds a character above code 255", nameof(str));
            }

            chars[i] = (char)((byte)c + i);
        }

        return new string(chars);
    }

    public static byte[] GetKey() => Current.GetKey();

    public static byte[] GetIV() => Current.GetIV();

    public static byte[]? Encrypt(string? plainText) => Current.Encrypt(plainText);

    public static string Decrypt(byte[]? cipherText) => Current.Decrypt(cipherText);
}
