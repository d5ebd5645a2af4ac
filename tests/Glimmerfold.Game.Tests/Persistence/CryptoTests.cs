using System.Text;
using Glimmerfold.Engine.Core;
using Glimmerfold.Engine.Diagnostics;
using Glimmerfold.Game.Persistence;

namespace Glimmerfold.Game.Tests.Persistence;

[Collection("Runtime")]
public sealed class CryptoTests : IDisposable
{
    private readonly LogCapture log = new();

    public CryptoTests()
    {
        Log.AddSink(log);
        Crypto.Configure(TestKeyMaterial.Create());
    }

    public void Dispose()
    {
        Crypto.Configure(null);
        Log.RemoveSink(log);
    }

    // Expected outputs worked out by hand: character i moves up by i, with no wrap and no clamp at 127.
    [Theory]
    [InlineData("", "")]
    [InlineData("a", "a")]
    [InlineData("abc", "ace")]
    [InlineData("AAAA", "ABCD")]
    [InlineData("~~", "~\u007f")]
    [InlineData("0000000000z", "0123456789\u0084")]
    [InlineData("\u00ff\u00ff", "\u00ff\u0100")]
    public void TransformString_ShiftsEachCharacterByItsPosition(string input, string expected)
    {
        Assert.Equal(expected, Crypto.TransformString(input));
    }

    [Fact]
    public void TransformString_RefusesCharactersAboveByteRange()
    {
        Assert.Throws<ArgumentException>(() => Crypto.TransformString("ok\u0100"));
    }

    [Fact]
    public void DerivedKeyAndIv_FollowTheFileFormat_IncludingTheSaltQuestionMarks()
    {
        Assert.Equal(IndependentCipher.Key, Crypto.GetKey());
        Assert.Equal(IndependentCipher.Iv, Crypto.GetIV());
    }

    [Theory]
    [InlineData("x")]
    [InlineData("True")]
    [InlineData("{\"coins\":150,\"savedLevel\":3}")]
    [InlineData("Grüße, 日本語, emoji 🎮")]
    [InlineData("exactly16bytes!!")]
    [InlineData(" ")]
    public void EncryptThenDecrypt_GivesTheTextBack_AndMatchesAnIndependentDecrypt(string text)
    {
        var cipher = Crypto.Encrypt(text);

        Assert.NotNull(cipher);
        Assert.Equal(text, Crypto.Decrypt(cipher));
        Assert.Equal(text, IndependentCipher.Decrypt(cipher));
        Assert.Equal(cipher, Crypto.Encrypt(text));
    }

    [Theory]
    [InlineData("a", 16)]
    [InlineData("exactly16bytes!!", 32)]
    [InlineData("é", 16)]
    public void CipherLength_IsThePaddedUtf8Length(string text, int expected)
    {
        Assert.Equal(expected, Crypto.Encrypt(text)!.Length);
    }

    [Fact]
    public void Decrypt_SkipsALeadingByteOrderMark()
    {
        var withBom = Encoding.UTF8.GetString([0xEF, 0xBB, 0xBF]) + "hi";
        Assert.Equal("hi", Crypto.Decrypt(Crypto.Encrypt(withBom)));
    }

    [Theory]
    [InlineData("")]
    [InlineData(null)]
    public void Encrypt_OfNoText_YieldsNothingAndNamesTheArgument(string? text)
    {
        Assert.Null(Crypto.Encrypt(text));
        Assert.Contains(log.Lines, l => l.Level == LogLevel.Info && l.Message.StartsWith("Exception caught ", StringComparison.Ordinal) && l.Message.Contains("plainText"));
    }

    public static TheoryData<byte[]> BadCipherTexts()
    {
        var random = new Random(1234);
        var thirtyTwo = new byte[32];
        random.NextBytes(thirtyTwo);
        return new TheoryData<byte[]> { Array.Empty<byte>(), new byte[15], thirtyTwo, new byte[17] };
    }

    [Fact]
    public void Decrypt_OfTamperedBytes_YieldsEmptyText()
    {
        // The last block of a 16-character text is pure padding; flipping a bit of the block before it breaks it.
        var cipher = Crypto.Encrypt("exactly16bytes!!")!;
        cipher[15] ^= 0x01;
        Assert.Equal(string.Empty, Crypto.Decrypt(cipher));
    }

    [Theory]
    [MemberData(nameof(BadCipherTexts))]
    public void Decrypt_OfBadBytes_YieldsEmptyTextAndLogs(byte[] cipher)
    {
        Assert.Equal(string.Empty, Crypto.Decrypt(cipher));
        Assert.Contains(log.Lines, l => l.Message.StartsWith("Exception caught ", StringComparison.Ordinal));
    }

    [Fact]
    public void MissingOrBadKeyMaterial_FailsCleanly_WithoutShowingIt()
    {
        Crypto.Configure(new SaveKeyMaterial(TestKeyMaterial.Password1, TestKeyMaterial.Salt1, TestKeyMaterial.Password2, string.Empty));
        Assert.Null(Crypto.Encrypt("x"));
        Assert.Contains(log.Lines, l => l.Message.Contains("IV"));

        Crypto.Configure(new SaveKeyMaterial("secret\u0101material", TestKeyMaterial.Salt1, TestKeyMaterial.Password2, TestKeyMaterial.Salt2));
        Assert.Null(Crypto.Encrypt("x"));
        Assert.Equal(string.Empty, Crypto.Decrypt(new byte[16]));

        Assert.DoesNotContain(log.Lines, l => l.Message.Contains("secret") || TestKeyMaterial.Secrets.Any(s => l.Message.Contains(s)));
    }

    [Fact]
    public void EachRuntime_KeepsTheKeysOfItsOwnMaterial()
    {
        // A content folder of its own whose config holds other material than the test's.
        var content = Path.Combine(Path.GetTempPath(), "glimmerfold-other-config-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(content, "config"));
        File.WriteAllText(Path.Combine(content, SaveKeyMaterial.ConfigRelativePath), """
            { "save.password1": "other-password-1", "save.salt1": "other-salt-1", "save.password2": "other-password-2", "save.salt2": "other-salt-2" }
            """);
        try
        {
            var incomplete = new SaveKeyMaterial(TestKeyMaterial.Password1, TestKeyMaterial.Salt1, TestKeyMaterial.Password2, string.Empty);
            using var given = new Runtime(new RuntimeOptions().WithService<ISaveKeyMaterial>(TestKeyMaterial.Create()));
            using var fromContent = new Runtime(new RuntimeOptions { ContentRoot = content });
            using var withoutKeys = new Runtime(new RuntimeOptions().WithService<ISaveKeyMaterial>(incomplete));

            // The first runtime derives its keys before the others look: nothing of them may carry over.
            var cipherText = Crypto.For(given).Encrypt("coins")!;
            Assert.Equal(IndependentCipher.Key, Crypto.For(given).GetKey());
            Assert.False(Crypto.For(withoutKeys).HasKeyMaterial);
            Assert.True(Crypto.For(fromContent).HasKeyMaterial);
            Assert.NotEqual(IndependentCipher.Key, Crypto.For(fromContent).GetKey());
            Assert.Equal(string.Empty, Crypto.For(fromContent).Decrypt(cipherText));

            // The static calls use the cipher of the runtime current on this thread; configuring it leaves the others be.
            using (withoutKeys.Enter())
            {
                Assert.False(Crypto.HasKeyMaterial);
                Crypto.Configure(null);
                Assert.Null(Crypto.Encrypt("x"));
                Crypto.Configure(TestKeyMaterial.Create());
                Assert.Equal("coins", Crypto.Decrypt(cipherText));
            }

            Assert.Equal(IndependentCipher.Key, Crypto.For(withoutKeys).GetKey());
            Assert.NotEqual(IndependentCipher.Key, Crypto.For(fromContent).GetKey());
            Assert.Equal(IndependentCipher.Key, Crypto.For(null).GetKey());
        }
        finally
        {
            Directory.Delete(content, true);
        }
    }
}
