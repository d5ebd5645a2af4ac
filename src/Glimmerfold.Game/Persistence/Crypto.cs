using System.Security.Cryptography;
using System.Text;
using Glimmerfold.Engine.Core;
using Glimmerfold.Engine.Diagnostics;

namespace Glimmerfold.Game.Persistence;

/// <summary>
/// Encrypts save texts with one fixed key and vector derived from the configured key material. The cipher
/// (AES-256-CBC, PKCS#7, no header, no MAC) and the derivation (PBKDF2-SHA1, 1000 rounds) are the save file
/// format: every existing save depends on them, so they stay exactly as they are.
/// </summary>
public static class Crypto
{
    private const int Iterations = 1000;
    private const int KeySize = 32;
    private const int IvSize = 16;

    private static readonly object Gate = new();
    private static readonly UTF8Encoding Utf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: false);
    private static readonly byte[] Utf8Bom = [0xEF, 0xBB, 0xBF];
    private static ISaveKeyMaterial? material;
    private static byte[]? cachedKey;
    private static byte[]? cachedIv;

    /// <summary>
    /// Sets the key material. Until this is called the material comes from the shipped config file of the current
    /// runtime's content folder, environment variables overriding it (the program's --print-save reads the same
    /// way, so both always agree). Passing null returns to that default.
    /// </summary>
    public static void Configure(ISaveKeyMaterial? keyMaterial)
    {
        lock (Gate)
        {
            material = keyMaterial;
            cachedKey = null;
            cachedIv = null;
        }
    }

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

    /// <summary>
    /// True when the key and the vector can both be derived. Without them nothing can be read or written, and a
    /// save that fails to decrypt says nothing about the save itself.
    /// </summary>
    public static bool HasKeyMaterial
    {
        get
        {
            try
            {
                return DerivedKey().Length > 0 && DerivedIv().Length > 0;
            }
            catch (ArgumentException)
            {
                return false;
            }
        }
    }

    /// <summary>The 32-byte save key; empty when the key material is missing.</summary>
    public static byte[] GetKey() => (byte[])DerivedKey().Clone();

    /// <summary>The 16-byte initialisation vector; empty when the key material is missing.</summary>
    public static byte[] GetIV() => (byte[])DerivedIv().Clone();

    /// <summary>The cipher bytes of the UTF-8 text, or null (logged) when the text is empty or anything fails.</summary>
    public static byte[]? Encrypt(string? plainText)
    {
        try
        {
            using var aes = CreateCipher(string.IsNullOrEmpty(plainText), nameof(plainText), out var iv);
            return aes.EncryptCbc(Utf8.GetBytes(plainText!), iv, PaddingMode.PKCS7);
        }
        catch (Exception ex)
        {
            Log.Info("Exception caught {0}", ex.Message);
            return null;
        }
    }

    /// <summary>The decrypted text, or the empty text (logged) when the bytes are missing, cut short or tampered with.</summary>
    public static string Decrypt(byte[]? cipherText)
    {
        try
        {
            using var aes = CreateCipher(cipherText is null || cipherText.Length == 0, nameof(cipherText), out var iv);
            var span = aes.DecryptCbc(cipherText!, iv, PaddingMode.PKCS7).AsSpan();
            if (span.StartsWith(Utf8Bom))
            {
                span = span[Utf8Bom.Length..];
            }

            return Utf8.GetString(span);
        }
        catch (Exception ex)
        {
            Log.Info("Exception caught {0}", ex.Message);
            return string.Empty;
        }
    }

    // One gate for both directions: derive, then refuse a missing input, key or vector, in that order, so their
    // logged failures read alike. The cached arrays go in without copies: the cipher only reads them.
    private static Aes CreateCipher(bool inputMissing, string inputName, out byte[] iv)
    {
        var key = DerivedKey();
        iv = DerivedIv();
        if (inputMissing)
        {
            throw new ArgumentNullException(inputName);
        }

        if (key.Length == 0)
        {
            throw new ArgumentNullException("Key");
        }

        if (iv.Length == 0)
        {
            throw new ArgumentNullException("IV");
        }

        var aes = Aes.Create();
        aes.Key = key;
        return aes;
    }

    private static ISaveKeyMaterial Material =>
        material ??= SaveKeyMaterial.LoadFromContent(Runtime.Current?.Options.ContentRoot);

    private static byte[] DerivedKey()
    {
        lock (Gate)
        {
            return cachedKey ??= Derive(Material.Password1, Material.Salt1, KeySize);
        }
    }

    private static byte[] DerivedIv()
    {
        lock (Gate)
        {
            return cachedIv ??= Derive(Material.Password2, Material.Salt2, IvSize);
        }
    }

    private static byte[] Derive(string password, string salt, int size)
    {
        if (string.IsNullOrEmpty(password) || string.IsNullOrEmpty(salt))
        {
            return [];
        }

        var p = Encoding.UTF8.GetBytes(TransformString(password));
        var s = Encoding.ASCII.GetBytes(TransformString(salt));
        return Rfc2898DeriveBytes.Pbkdf2(p, s, Iterations, HashAlgorithmName.SHA1, size);
    }
}
