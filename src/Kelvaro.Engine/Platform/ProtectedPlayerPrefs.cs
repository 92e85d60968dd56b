using System.Security.Cryptography;
using System.Text;

namespace Kelvaro.Engine;

/// <summary>
/// A copy of a text preference that a player cannot read or change by hand, beside the plain one.
/// <para>
/// The stored name is the lowercase hex SHA-1 of the name salt and the key, which only hides what the key is.
/// The value is Base64 of IV, AES-256-CBC (PKCS7) ciphertext of the UTF-8 text, and an HMAC-SHA256 of IV and
/// ciphertext; the IV is fresh for every write. Both keys come from one secret through HKDF-SHA256 with two
/// labels, and the MAC is checked, in constant time, before anything is decrypted.
/// </para>
/// <para>
/// The secret is the setting "prefs.secret". Without it the layer runs on a built-in development secret and
/// says so once. Writes and reads use the set secret, else the development one, never both: the development
/// secret is no secret (anyone can seal a copy with it), so once a secret is set, a copy sealed with the
/// development one reads as absent like any copy that fails to verify. A value that fails to decode, verify or
/// decrypt reads as absent and never throws: the plain copy then serves, and the next write seals it anew.
/// </para>
/// </summary>
public static class ProtectedPlayerPrefs
{
    /// <summary>The setting that holds the secret.</summary>
    public const string SecretSetting = "prefs.secret";

    /// <summary>Joined before every key to make its stored name. Changing it would orphan every stored copy.</summary>
    private const string NameSalt = "kelvaro.protected-prefs.v1:";

    // Used only when no secret is set; its use is logged. It protects against casual editing, nothing more.
    private const string DevelopmentSecret = "kelvaro-development-only-secret";

    private const int IvLength = 16;
    private const int MacLength = 32;

    private static byte[][]? setKeys;
    private static byte[][]? developmentKeys;
    private static bool developmentLogged;
    private static bool secretRead;

    /// <summary>The name a key is stored under.</summary>
    public static string StoredName(string key) =>
        Convert.ToHexStringLower(SHA1.HashData(Encoding.UTF8.GetBytes(NameSalt + key)));

    /// <summary>True when the protected copy of the key exists (readable or not).</summary>
    public static bool HasKey(string key) => PlayerPrefs.HasKey(StoredName(key));

    /// <summary>
    /// The protected copy's text when it exists and opens with the secret in use; otherwise the plain
    /// preference of the key ("" when absent).
    /// </summary>
    public static string GetString(string key)
    {
        Debug.Log("Attempt to pull " + key);
        if (TryGetProtected(key, out var text))
        {
            Debug.Log("Pull " + key + " from encrypted store");
            return text;
        }
        return PlayerPrefs.GetString(key);
    }

    /// <summary>The protected copy's text; false when it is absent or does not open with the secret in use.</summary>
    public static bool TryGetProtected(string key, out string text)
    {
        text = "";
        var stored = PlayerPrefs.GetString(StoredName(key));
        if (stored.Length == 0)
        {
            return false;
        }
        byte[] bytes;
        try
        {
            bytes = Convert.FromBase64String(stored);
        }
        catch (FormatException)
        {
            return false;
        }
        return TryOpen(bytes, SetKeys() ?? DevelopmentKeys(), out text);
    }

    /// <summary>
    /// Sets the protected copy in memory and writes the store, then the plain copy and writes again, so a crash
    /// between the two leaves the newer text in the copy that is read first.
    /// </summary>
    public static void SetString(string key, string value)
    {
        SetProtected(key, value);
        PlayerPrefs.Save();
        PlayerPrefs.SetString(key, value);
        PlayerPrefs.Save();
    }

    /// <summary>Sets the protected copy in memory only; the caller saves.</summary>
    public static void SetProtected(string key, string value)
    {
        var keys = SetKeys() ?? DevelopmentKeys();
        PlayerPrefs.SetString(StoredName(key), Seal(Encoding.UTF8.GetBytes(value), keys));
    }

    internal static void Reset()
    {
        setKeys = null;
        developmentKeys = null;
        developmentLogged = false;
        secretRead = false;
    }

    private static byte[][]? SetKeys()
    {
        if (!secretRead)
        {
            secretRead = true;
            var secret = Settings.Get(SecretSetting);
            if (secret != null)
            {
                setKeys = Derive(secret);
            }
        }
        return setKeys;
    }

    private static byte[][] DevelopmentKeys()
    {
        if (SetKeys() == null && !developmentLogged)
        {
            developmentLogged = true;
            Debug.Log("ProtectedPlayerPrefs: no " + SecretSetting + " setting; using the built-in development secret");
        }
        return developmentKeys ??= Derive(DevelopmentSecret);
    }

    private static byte[][] Derive(string secret)
    {
        var master = Encoding.UTF8.GetBytes(secret);
        return new[]
        {
            HKDF.DeriveKey(HashAlgorithmName.SHA256, master, 32, salt: null, info: Encoding.UTF8.GetBytes("kelvaro prefs encryption")),
            HKDF.DeriveKey(HashAlgorithmName.SHA256, master, 32, salt: null, info: Encoding.UTF8.GetBytes("kelvaro prefs authentication")),
        };
    }

    private static string Seal(byte[] plain, byte[][] keys)
    {
        using var aes = Aes.Create();
        aes.Key = keys[0];
        var iv = RandomNumberGenerator.GetBytes(IvLength);
        var cipher = aes.EncryptCbc(plain, iv, PaddingMode.PKCS7);
        var sealedBytes = new byte[IvLength + cipher.Length + MacLength];
        iv.CopyTo(sealedBytes, 0);
        cipher.CopyTo(sealedBytes, IvLength);
        HMACSHA256.HashData(keys[1], sealedBytes.AsSpan(0, IvLength + cipher.Length), sealedBytes.AsSpan(IvLength + cipher.Length));
        return Convert.ToBase64String(sealedBytes);
    }

    private static bool TryOpen(byte[] sealedBytes, byte[][] keys, out string text)
    {
        text = "";
        var cipherLength = sealedBytes.Length - IvLength - MacLength;
        if (cipherLength <= 0 || cipherLength % 16 != 0)
        {
            return false;
        }
        Span<byte> mac = stackalloc byte[MacLength];
        HMACSHA256.HashData(keys[1], sealedBytes.AsSpan(0, IvLength + cipherLength), mac);
        if (!CryptographicOperations.FixedTimeEquals(mac, sealedBytes.AsSpan(IvLength + cipherLength)))
        {
            return false;
        }
        try
        {
            using var aes = Aes.Create();
            aes.Key = keys[0];
            var plain = aes.DecryptCbc(sealedBytes.AsSpan(IvLength, cipherLength), sealedBytes.AsSpan(0, IvLength), PaddingMode.PKCS7);
            text = new UTF8Encoding(false, true).GetString(plain);
            return true;
        }
        catch (Exception exception) when (exception is CryptographicException or ArgumentException)
        {
            return false;
        }
    }
}
