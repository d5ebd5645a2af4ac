using Glimmerfold.Game.Persistence;

namespace Glimmerfold.Game.Tests.Persistence;

/// <summary>
/// Key material for tests, with strings whose late characters are shifted past 127, so the password and salt
/// encodings really differ. Distinctive values make "never logged" checks meaningful.
/// </summary>
internal static class TestKeyMaterial
{
    public const string Password1 = "~~~~TestPw1~~~~~~~~~~~";   // 22
    public const string Salt1 = "~zzTestSalt1~~~~~~~~~~~";    // 23
    public const string Password2 = "PwTwo-zzzzzzzzzzzzzzzzz";   // 23
    public const string Salt2 = "SaltTwo~~~~~~~~~~~~~~~~";   // 23

    public static SaveKeyMaterial Create() => new(Password1, Salt1, Password2, Salt2);

    /// <summary>A cipher of this material, for tests that read or write saves without a game.</summary>
    public static SaveCipher Cipher() => new(Create(), null);

    public static IEnumerable<string> Secrets => [Password1, Salt1, Password2, Salt2];
}
