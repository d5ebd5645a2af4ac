using System.Security.Cryptography;
using System.Text;
using System.Text.Json;

namespace Glimmerfold.TokenServer;

/// <summary>
/// What the game must send to be served ("key" and "secret" headers, the app id in bodies) and the device id of
/// the account the server links at first start. Generated once into the server's own data folder, never kept in
/// the repository, so every machine has its own.
/// </summary>
public sealed record ServerCredentials(string PartnerKey, string ClientSecret, string AppId, string DeviceId)
{
    public const string FileName = "credentials.json";

    private const string Alphanumerics = "ABCDEFGHIJKLMNOPQRSTUVWXYZabcdefghijklmnopqrstuvwxyz0123456789";

    /// <summary>Reads the folder's credentials, or makes new ones there when it has none (or they are unreadable).</summary>
    public static ServerCredentials LoadOrCreate(string dataDirectory)
    {
        var path = Path.Combine(dataDirectory, FileName);
        if (File.Exists(path))
        {
            try
            {
                var read = JsonSerializer.Deserialize<ServerCredentials>(File.ReadAllText(path));
                if (read is not null && read.IsComplete())
                {
                    return read;
                }
            }
            catch (JsonException)
            {
            }

            // Kept for whoever needs to see what was there; the server cannot serve with half a credential.
            File.Move(path, path + ".unreadable-" + DateTime.UtcNow.ToString("yyyyMMddHHmmss"), overwrite: true);
        }

        var created = new ServerCredentials(
            RandomNumberGenerator.GetString(Alphanumerics, 40),
            RandomNumberGenerator.GetString(Alphanumerics, 100),
            RandomNumberGenerator.GetString("0123456789", 16),
            "device-" + RandomNumberGenerator.GetString(Alphanumerics, 24));
        Write(path, created);
        return created;
    }

    /// <summary>True when both header values match, compared in time that does not depend on where they differ.</summary>
    public bool Accepts(string? partnerKey, string? clientSecret) =>
        SameSecret(partnerKey, PartnerKey) & SameSecret(clientSecret, ClientSecret);

    private bool IsComplete() =>
        !string.IsNullOrEmpty(PartnerKey) && !string.IsNullOrEmpty(ClientSecret) &&
        !string.IsNullOrEmpty(AppId) && !string.IsNullOrEmpty(DeviceId);

    // Hashing first gives both sides one length, so neither the length nor the first difference shows in the time.
    private static bool SameSecret(string? given, string expected) =>
        CryptographicOperations.FixedTimeEquals(
            SHA256.HashData(Encoding.UTF8.GetBytes(given ?? string.Empty)),
            SHA256.HashData(Encoding.UTF8.GetBytes(expected)));

    private static void Write(string path, ServerCredentials credentials)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        var temp = path + "." + Guid.NewGuid().ToString("N") + ".tmp";
        var options = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write };
        if (!OperatingSystem.IsWindows())
        {
            options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        }

        using (var stream = new FileStream(temp, options))
        {
            JsonSerializer.Serialize(stream, credentials, new JsonSerializerOptions { WriteIndented = true });
        }

        File.Move(temp, path, overwrite: true);
    }
}
