using System.Security.Cryptography;

namespace Glimmerfold.Game.Tests.Persistence;

/// <summary>
/// The save cipher written out a second time, by hand and from the file format alone, so tests can check what
/// the game writes without trusting the game's own code.
/// </summary>
internal static class IndependentCipher
{
    public static byte[] Key => Derive(TestKeyMaterial.Password1, TestKeyMaterial.Salt1, 32);

    public static byte[] Iv => Derive(TestKeyMaterial.Password2, TestKeyMaterial.Salt2, 16);

    public static string Decrypt(byte[] cipher)
    {
        using var aes = Aes.Create();
        aes.Mode = CipherMode.CBC;
        aes.Padding = PaddingMode.PKCS7;
        aes.Key = Key;
        aes.IV = Iv;
        using var decryptor = aes.CreateDecryptor();
        var plain = decryptor.TransformFinalBlock(cipher, 0, cipher.Length);
        return System.Text.Encoding.UTF8.GetString(plain);
    }

    // Each character moves up by its position; the password then goes out as UTF-8 (two bytes above 127)
    // and the salt as ASCII (a question mark above 127).
    private static byte[] Derive(string password, string salt, int size)
    {
        var p = new List<byte>();
        for (var i = 0; i < password.Length; i++)
        {
            var v = password[i] + i;
            if (v < 0x80)
            {
                p.Add((byte)v);
            }
            else
            {
                p.Add((byte)(0xC0 | (v >> 6)));
                p.Add((byte)(0x80 | (v & 0x3F)));
            }
        }

        var s = new byte[salt.Length];
        for (var i = 0; i < salt.Length; i++)
        {
            var v = salt[i] + i;
            s[i] = v < 0x80 ? (byte)v : (byte)'?';
        }

        return Rfc2898DeriveBytes.Pbkdf2(p.ToArray(), s, 1000, HashAlgorithmName.SHA1, size);
    }
}
