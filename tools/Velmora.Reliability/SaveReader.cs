using System.Security.Cryptography;
using System.Text;
using System.Text.Json;

namespace Velmora.Reliability;

/// <summary>
/// Reads a prefs.json on its own, without the game's storage code: the JSON is parsed here and
/// every entry's name and value are decrypted here (PBKDF2-HMAC-SHA1, 1000 iterations, AES-256-CBC),
/// so a fault in the store cannot hide itself by reading its own mistake back.
/// </summary>
public sealed class SaveReader
{
    private readonly byte[] key;
    private readonly byte[] iv;

    public SaveReader(string passphrase, string salt)
    {
        var derived = Rfc2898DeriveBytes.Pbkdf2(Encoding.UTF8.GetBytes(passphrase), Encoding.UTF8.GetBytes(salt), 1000, HashAlgorithmName.SHA1, 48);
        key = derived[..32];
        iv = derived[32..48];
    }

    /// <summary>What a save holds, decrypted; null when there is no file. Every failure to read an entry is listed.</summary>
    public (Dictionary<string, string>? Entries, List<string> Failures) Read(string path)
    {
        var failures = new List<string>();
        if (!File.Exists(path)) return (null, failures);
        var entries = new Dictionary<string, string>(StringComparer.Ordinal);
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllBytes(path));
            foreach (var prop in doc.RootElement.GetProperty("entries").EnumerateObject())
            {
                if (!TryDecrypt(prop.Name, out var name))
                {
                    failures.Add($"an entry's name does not decrypt: {prop.Name}");
                    continue;
                }
                if (!prop.Value.TryGetProperty("text", out var text) || text.ValueKind != JsonValueKind.String || !TryDecrypt(text.GetString()!, out var value))
                {
                    failures.Add($"the value of \"{name}\" does not decrypt");
                    continue;
                }
                entries[name] = value;
            }
        }
        catch (Exception e) when (e is JsonException or KeyNotFoundException or InvalidOperationException)
        {
            failures.Add($"{path} does not parse: {e.Message}");
        }
        return (entries, failures);
    }

    private bool TryDecrypt(string stored, out string text)
    {
        try
        {
            using var aes = Aes.Create();
            aes.Key = key;
            text = Encoding.UTF8.GetString(aes.DecryptCbc(Convert.FromBase64String(stored), iv, PaddingMode.PKCS7));
            return true;
        }
        catch (Exception e) when (e is FormatException or CryptographicException)
        {
            text = "";
            return false;
        }
    }
}
