/*
 * Pins down the save cipher: how the key and IV are derived, what Encrypt and Decrypt return for
 * good and bad input, and which cipher the static Crypto calls use. Results are compared with
 * IndependentCipher, which derives the same values from TestKeyMaterial without the game's code.
 * Failures show as null from Encrypt or empty text from Decrypt plus a log line, so the tests also
 * read the captured log. The last two tests cover ownership: each runtime holds its own cipher,
 * and a thread without a runtime has none.
 */
using System.Text;
using Glimmerfold.Engine.Core;
using Glimmerfold.Engine.Diagnostics;
using Glimmerfold.Game.Persistence;

namespace Glimmerfold.Game.Tests.Persistence;

public sealed class CryptoTests : IDisposable
{
    private readonly LogCapture log = new();
    private readonly Log.Scope logScope;

    // The cipher under test, made as a tool that reads saves without a game makes it; its lines go to the capture.
    private SaveCipher underTest = TestKeyMaterial.Cipher();

    public CryptoTests()
    {
        // Redirects the log for the length of one test; xUnit makes a new instance for each case,
        // so the captured lines are never mixed, and Dispose ends the redirection.
        logScope = Log.To(log);
    }

    public void Dispose() => logScope.Dispose();

    // Expected outputs worked out by hand: character i moves up by i, with no wrap and no clamp at 127.
    [Theory]
    [InlineData("", "")]
    [InlineData("a", "a")]
    [InlineData("abc", "ace")]
    [InlineData("AAAA", "ABCD")]
    [InlineData("~~", "~\u007f")]
    [InlineData("0000000000z", "0123456789\u0084")]
    [InlineData("\u00ff\u00ff", "\u00ff\u0100")]
    public void Transform_string_shifts_each_character_by_its_position(string input, string expected)
    {
        // For "abc" the shifts are 0, 1 and 2, giving "ace". In the long row z (0x7A) stands at
        // position 10 and becomes 0x84.
        Assert.Equal(expected, Crypto.TransformString(input));
    }

    [Fact]
    public void Transform_string_refuses_characters_above_byte_range()
    {
        // The limit is on the input only: U+0100 is refused here, though a shift may produce it
        // from U+00FF as in the last row above.
        Assert.Throws<ArgumentException>(() => Crypto.TransformString("ok\u0100"));
    }

    [Fact]
    public void Derived_key_and_iv_follow_the_file_format_including_the_salt_question_marks()
    {
        // Any change to the derivation makes existing saves unreadable, so both values are held
        // against the second implementation.
        Assert.Equal(IndependentCipher.Key, underTest.GetKey());
        Assert.Equal(IndependentCipher.Iv, underTest.GetIV());
    }

    [Theory]
    [InlineData("x")]
    [InlineData("True")]
    [InlineData("{\"coins\":150,\"savedLevel\":3}")]
    [InlineData("Grüße, 日本語, emoji 🎮")]
    [InlineData("exactly16bytes!!")]
    [InlineData(" ")]
    public void Encrypt_then_decrypt_gives_the_text_back_and_matches_an_independent_decrypt(string text)
    {
        var cipher = underTest.Encrypt(text);

        Assert.NotNull(cipher);
        Assert.Equal(text, underTest.Decrypt(cipher));
        Assert.Equal(text, IndependentCipher.Decrypt(cipher));
        // The key and IV both come from fixed material and nothing random is mixed in, so equal
        // text gives equal bytes.
        Assert.Equal(cipher, underTest.Encrypt(text));
    }

    [Theory]
    [InlineData("a", 16)]
    [InlineData("exactly16bytes!!", 32)]
    [InlineData("é", 16)]
    public void Cipher_length_is_the_padded_utf_8_length(string text, int expected)
    {
        // PKCS7 adds 1 to 16 bytes, so a text that fills a block exactly grows by a whole one,
        // from 16 to 32. The length counts UTF-8 bytes: "é" takes two and still fits one block.
        Assert.Equal(expected, underTest.Encrypt(text)!.Length);
    }

    [Fact]
    public void Decrypt_skips_a_leading_byte_order_mark()
    {
        // GetString keeps the mark as the character U+FEFF, so it is encrypted with the text and
        // only Decrypt can drop it.
        var withBom = Encoding.UTF8.GetString([0xEF, 0xBB, 0xBF]) + "hi";
        Assert.Equal("hi", underTest.Decrypt(underTest.Encrypt(withBom)));
    }

    [Theory]
    [InlineData("")]
    [InlineData(null)]
    public void Encrypt_of_no_text_yields_nothing_and_names_the_argument(string? text)
    {
        Assert.Null(underTest.Encrypt(text));
        Assert.Contains(log.Lines, l => l.Level == LogLevel.Info && l.Message.StartsWith("Exception caught ", StringComparison.Ordinal) && l.Message.Contains("plainText"));
    }

    public static TheoryData<byte[]> BadCipherTexts()
    {
        // The fixed seed keeps the 32 bytes the same on each run; unseeded bytes could now and
        // then decrypt to valid padding. The lengths 15 and 17 fail for another reason, being no
        // whole number of blocks.
        var random = new Random(1234);
        var thirtyTwo = new byte[32];
        random.NextBytes(thirtyTwo);
        return new TheoryData<byte[]> { Array.Empty<byte>(), new byte[15], thirtyTwo, new byte[17] };
    }

    [Fact]
    public void Decrypt_of_tampered_bytes_yields_empty_text()
    {
        // The last block of a 16-character text is pure padding; flipping a bit of the block before it breaks it.
        var cipher = underTest.Encrypt("exactly16bytes!!")!;
        // In CBC a flipped bit in one block flips the same bit in the next block's plain text. The
        // last padding byte turns from 16 into 17, more than a block can hold, so the padding is
        // rejected.
        cipher[15] ^= 0x01;
        Assert.Equal(string.Empty, underTest.Decrypt(cipher));
    }

    [Theory]
    [MemberData(nameof(BadCipherTexts))]
    public void Decrypt_of_bad_bytes_yields_empty_text_and_logs(byte[] cipher)
    {
        Assert.Equal(string.Empty, underTest.Decrypt(cipher));
        Assert.Contains(log.Lines, l => l.Message.StartsWith("Exception caught ", StringComparison.Ordinal));
    }

    [Fact]
    public void Missing_or_bad_key_material_fails_cleanly_without_showing_it()
    {
        // Only the second salt is empty, which the IV is derived from, so the logged message has
        // to name the IV.
        underTest = new SaveCipher(new SaveKeyMaterial(TestKeyMaterial.Password1, TestKeyMaterial.Salt1, TestKeyMaterial.Password2, string.Empty), null);
        Assert.Null(underTest.Encrypt("x"));
        Assert.Contains(log.Lines, l => l.Message.Contains("IV"));

        // The character U+0101 is above the byte range the transform accepts, so here the key
        // derivation fails.
        underTest = new SaveCipher(new SaveKeyMaterial("secret\u0101material", TestKeyMaterial.Salt1, TestKeyMaterial.Password2, TestKeyMaterial.Salt2), null);
        Assert.Null(underTest.Encrypt("x"));
        Assert.Equal(string.Empty, underTest.Decrypt(new byte[16]));

        // The capture holds the lines of both failures by now, so this one check covers each of
        // them.
        Assert.DoesNotContain(log.Lines, l => l.Message.Contains("secret") || TestKeyMaterial.Secrets.Any(s => l.Message.Contains(s)));
    }

    [Fact]
    public void Each_runtime_keeps_the_keys_of_its_own_material()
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
            // Deriving the keys here, before the other runtimes are asked, would expose any cache
            // shared between them.
            Assert.Equal(IndependentCipher.Key, Crypto.For(given).GetKey());
            Assert.False(Crypto.For(withoutKeys).HasKeyMaterial);
            Assert.True(Crypto.For(fromContent).HasKeyMaterial);
            Assert.NotEqual(IndependentCipher.Key, Crypto.For(fromContent).GetKey());
            // The wrong key shows as empty text, just as damaged bytes do, not as an exception.
            Assert.Equal(string.Empty, Crypto.For(fromContent).Decrypt(cipherText));

            // The static calls use the cipher of the runtime current on this thread; configuring it leaves the others be.
            using (withoutKeys.Enter())
            {
                Assert.False(Crypto.HasKeyMaterial);
                Crypto.Configure(null);
                Assert.Null(Crypto.Encrypt("x"));
                // The same material as the first runtime's, so this runtime can now read the text
                // which that one encrypted.
                Crypto.Configure(TestKeyMaterial.Create());
                Assert.Equal("coins", Crypto.Decrypt(cipherText));
            }

            // The configured keys stay with their runtime after it is left, and the one built from
            // the content folder keeps its own.
            Assert.Equal(IndependentCipher.Key, Crypto.For(withoutKeys).GetKey());
            Assert.NotEqual(IndependentCipher.Key, Crypto.For(fromContent).GetKey());
        }
        finally
        {
            // The runtimes are declared inside the try block, so they are disposed before their
            // folder is deleted.
            Directory.Delete(content, true);
        }
    }

    [Fact]
    public void Outside_any_runtime_there_is_no_cipher_to_fall_back_on_and_the_error_names_the_caller()
    {
        // Another thread: nothing made a runtime there, so nothing can be current on it.
        Exception? thrown = null;
        // The exception is recorded inside the thread, because one that escaped it would end the
        // test process.
        var outside = new Thread(() => thrown = Record.Exception(() => Crypto.Encrypt("coins")));
        outside.Start();
        // Waiting for the thread to end ensures that the recorded exception is there to be read.
        outside.Join();

        var error = Assert.IsType<InvalidOperationException>(thrown);
        Assert.Contains("SaveCipher belongs to a runtime", error.Message);
        Assert.Contains("asked by Crypto", error.Message);
    }
}
