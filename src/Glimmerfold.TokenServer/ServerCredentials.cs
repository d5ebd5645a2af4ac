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

    // Four short strings; anything much bigger is not a credentials file.
    private const long MaxFileBytes = 64 * 1024;

    private const string Alphanumerics = "ABCDEFGHIJKLMNOPQRSTUVWXYZabcdefghijklmnopqrstuvwxyz0123456789";

    /// <summary>
    /// Reads the folder's credentials, or makes new ones there when it has none (or they are unreadable). A path that
    /// cannot hold them (a folder, a pipe, a file it may not read) throws <see cref="TokenServerStartException"/>.
    /// </summary>
    public static ServerCredentials LoadOrCreate(string dataDirectory)
    {
        StartFiles.CreateFolder(dataDirectory);
        var path = Path.Combine(dataDirectory, FileName);
        if (StartFiles.Check(path, mayBeEmpty: false, MaxFileBytes))
        {
            if (Read(path) is { } read)
            {
                StartFiles.KeepPrivate(path);
                return read;
            }

            // Kept for whoever needs to see what was there; the server cannot serve with half a credential.
            try
            {
                File.Move(path, path + ".unreadable-" + DateTime.UtcNow.ToString("yyyyMMddHHmmss"), overwrite: true);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                throw new TokenServerStartException($"cannot set aside the unreadable {path}: {ex.Message}", ex);
            }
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

    /// <summary>Never shows the values: a record's own text would print the secret into any log or test output.</summary>
    public override string ToString() => "ServerCredentials(values hidden)";

    private bool IsComplete() =>
        !string.IsNullOrEmpty(PartnerKey) && !string.IsNullOrEmpty(ClientSecret) &&
        !string.IsNullOrEmpty(AppId) && !string.IsNullOrEmpty(DeviceId);

    // Hashing first gives both sides one length, so neither the length nor the first difference shows in the time.
    private static bool SameSecret(string? given, string expected) =>
        CryptographicOperations.FixedTimeEquals(
            SHA256.HashData(Encoding.UTF8.GetBytes(given ?? string.Empty)),
            SHA256.HashData(Encoding.UTF8.GetBytes(expected)));

    private static ServerCredentials? Read(string path)
    {
        try
        {
            var read = JsonSerializer.Deserialize<ServerCredentials>(File.ReadAllBytes(path));
            return read is not null && read.IsComplete() ? read : null;
        }
        catch (JsonException)
        {
            return null;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            throw new TokenServerStartException($"cannot read {path}: {ex.Message}", ex);
        }
    }

    private static void Write(string path, ServerCredentials credentials)
    {
        var temp = path + "." + Guid.NewGuid().ToString("N") + ".tmp";
        try
        {
            StartFiles.CreatePrivate(temp);
            using (var stream = new FileStream(temp, FileMode.Truncate, FileAccess.Write))
            {
                JsonSerializer.Serialize(stream, credentials, new JsonSerializerOptions { WriteIndented = true });
                stream.Flush(flushToDisk: true);
            }

            File.Move(temp, path, overwrite: true);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // The temporary file holds the new secrets: none may stay behind when they could not be put in place.
            File.Delete(temp);
            throw new TokenServerStartException($"cannot write {path}: {ex.Message}", ex);
        }
    }
}
