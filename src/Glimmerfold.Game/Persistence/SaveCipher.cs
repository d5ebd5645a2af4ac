using System.Security.Cryptography;
using System.Text;
using Glimmerfold.Engine.Diagnostics;

namespace Glimmerfold.Game.Persistence;

/// <summary>
/// The save cipher of one runtime: its key material and the key and vector derived from it, derived once (the
/// derivation is slow on purpose) and kept here, never process-wide, so two runtimes with different material
/// never use each other's keys. Reached through <see cref="Crypto"/>; a <see cref="SaveStore"/> keeps the one of
/// the runtime it was made in.
/// </summary>
public sealed class SaveCipher
{
    private const int Iterations = 1000;
    private const int KeySize = 32;
    private const int IvSize = 16;

    private static readonly UTF8Encoding Utf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: false);
    private static readonly byte[] Utf8Bom = [0xEF, 0xBB, 0xBF];

    private readonly object gate = new();
    private readonly ISaveKeyMaterial? given;
    private readonly string? contentRoot;
    private ISaveKeyMaterial? material;
    private byte[]? cachedKey;
    private byte[]? cachedIv;

    /// <summary>
    /// A cipher whose material, until <see cref="Configure"/>, is <paramref name="material"/> or, without it, read
    /// from the config file of <paramref name="contentRoot"/> when first needed.
    /// </summary>
    public SaveCipher(ISaveKeyMaterial? material, string? contentRoot)
    {
        given = material;
        this.contentRoot = contentRoot;
    }

    /// <summary>
    /// Sets the key material. Until this is called the material is the one given at creation, else the shipped
    /// config file of the content folder's, environment variables overriding it (the program's --print-save reads
    /// the same way, so both always agree). Passing null returns to that default.
    /// </summary>
    public void Configure(ISaveKeyMaterial? keyMaterial)
    {
        lock (gate)
        {
            material = keyMaterial;
            cachedKey = null;
            cachedIv = null;
        }
    }

    /// <summary>
    /// True when the key and the vector can both be derived. Without them nothing can be read or written, and a
    /// save that fails to decrypt says nothing about the save itself.
    /// </summary>
    public bool HasKeyMaterial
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
    public byte[] GetKey() => (byte[])DerivedKey().Clone();

    /// <summary>The 16-byte initialisation vector; empty when the key material is missing.</summary>
    public byte[] GetIV() => (byte[])DerivedIv().Clone();

    /// <summary>The cipher bytes of the UTF-8 text, or null (logged) when the text is empty or anything fails.</summary>
    public byte[]? Encrypt(string? plainText)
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
    public string Decrypt(byte[]? cipherText)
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

    private static byte[] Derive(string password, string salt, int size)
    {
        if (string.IsNullOrEmpty(password) || string.IsNullOrEmpty(salt))
        {
            return [];
        }

        var p = Encoding.UTF8.GetBytes(Crypto.TransformString(password));
        var s = Encoding.ASCII.GetBytes(Crypto.TransformString(salt));
        return Rfc2898DeriveBytes.Pbkdf2(p, s, Iterations, HashAlgorithmName.SHA1, size);
    }

    // One gate for both directions: derive, then refuse a missing input, key or vector, in that order, so their
    // logged failures read alike. The cached arrays go in without copies: the cipher only reads them.
    private Aes CreateCipher(bool inputMissing, string inputName, out byte[] iv)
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

    private ISaveKeyMaterial Material => material ??= given ?? SaveKeyMaterial.LoadFromContent(contentRoot);

    private byte[] DerivedKey()
    {
        lock (gate)
        {
            return cachedKey ??= Derive(Material.Password1, Material.Salt1, KeySize);
        }
    }

    private byte[] DerivedIv()
    {
        lock (gate)
        {
            return cachedIv ??= Derive(Material.Password2, Material.Salt2, IvSize);
        }
    }
}
