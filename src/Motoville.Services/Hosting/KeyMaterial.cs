/*
 * Turns one secret into separate 32-byte keys for access tokens, continuation tokens and relay
 * allocations. Load takes the secret from the settings if present, otherwise from a key file that
 * it creates when missing. The constructor then derives the keys, and AllocationKey derives a
 * further key per allocation from the relay key. Instances must have the same secret to accept
 * each other's tokens.
 */
using System.Security.Cryptography;
using System.Text;

namespace Motoville.Services.Hosting;

/// <summary>
/// The services' one secret and the keys derived from it (token signing, continuation tokens, relay allocation keys).
/// Comes from settings, or from a key file generated with owner-only permissions on first start. Never logged.
/// </summary>
public sealed class KeyMaterial
{
    public byte[] TokenKey { get; }
    public byte[] CursorKey { get; }
    public byte[] RelayKey { get; }

    public KeyMaterial(byte[] secret)
    {
        if (secret.Length < 32) throw new ArgumentException("the signing key must be at least 32 bytes");
        TokenKey = Derive(secret, "access tokens");
        CursorKey = Derive(secret, "continuation tokens");
        RelayKey = Derive(secret, "relay allocation keys");
    }

    /// <summary>
    /// The purpose text is what makes the keys differ, so changing one of these strings invalidates
    /// whatever was made with that key.
    /// </summary>
    private static byte[] Derive(byte[] secret, string purpose) =>
        HKDF.DeriveKey(HashAlgorithmName.SHA256, secret, 32, info: Encoding.ASCII.GetBytes("motoville " + purpose));

    /// <summary>The key a peer uses to bind an allocation; derived, never stored.</summary>
    public byte[] AllocationKey(Guid allocationId)
    {
        Span<byte> id = stackalloc byte[16];
        // Uses Guid's own byte order, in which the first three fields are little-endian; another
        // order would give a different key.
        allocationId.TryWriteBytes(id);
        return HMACSHA256.HashData(RelayKey, id);
    }

    /// <summary>
    /// A configured key wins over a key file, and an explicit file path wins over the data
    /// directory.
    /// </summary>
    public static KeyMaterial Load(ServicesOptions options, string defaultDirectory)
    {
        if (!string.IsNullOrWhiteSpace(options.SigningKey))
        {
            byte[] secret;
            try
            {
                secret = Convert.FromBase64String(options.SigningKey.Trim());
            }
            catch (FormatException)
            {
                throw new InvalidOperationException("Motoville:SigningKey is not valid base64");
            }
            // Repeats the constructor's check so that the error names the setting.
            if (secret.Length < 32) throw new InvalidOperationException("Motoville:SigningKey must decode to at least 32 bytes");
            return new KeyMaterial(secret);
        }
        var path = options.SigningKeyFile ?? Path.Combine(options.DataDirectory ?? defaultDirectory, "signing-key");
        return new KeyMaterial(ReadOrCreate(path));
    }

    private static byte[] ReadOrCreate(string path)
    {
        if (File.Exists(path))
        {
            var text = File.ReadAllText(path).Trim();
            try
            {
                var existing = Convert.FromBase64String(text);
                // A key that is too short falls through to the same error as unreadable text, so a
                // damaged file is never silently replaced.
                if (existing.Length >= 32) return existing;
            }
            catch (FormatException)
            {
            }
            throw new InvalidOperationException($"The signing key file {path} is damaged; remove it to generate a new one (issued tokens become invalid).");
        }
        // The full path gives a bare file name a parent directory to create.
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        var secret = RandomNumberGenerator.GetBytes(32);
        // CreateNew fails if the file already exists, so two instances starting together cannot
        // overwrite each other's key; the loser reads the winner's file.
        var options = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write };
        // Setting a Unix mode on Windows throws, hence the check.
        if (!OperatingSystem.IsWindows()) options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        try
        {
            using var stream = new FileStream(path, options);
            using var writer = new StreamWriter(stream);
            writer.Write(Convert.ToBase64String(secret));
        }
        catch (IOException) when (File.Exists(path))
        {
            // Another instance created it first; use that one.
            return ReadOrCreate(path);
        }
        return secret;
    }
}
