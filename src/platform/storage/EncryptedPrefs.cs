using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using Velmora.Platform.Core;
using Velmora.Platform.Device;

namespace Velmora.Platform.Storage;

/// <summary>
/// The encrypted key-value store over the plain preferences. Key and value are both encrypted
/// (UTF-8, AES-256-CBC, PKCS#7, standard Base64) with one key and IV derived by PBKDF2-HMAC-SHA1
/// (1000 iterations) from the build's passphrase and salt, so one key text always maps to the same
/// stored name. Every save is flushed to the disk at once, except inside a <see cref="Batch"/>: there
/// each save changes the entries every reader sees at once, and the batch's end writes the file once.
/// Loads fall back to entries that older builds wrote unencrypted under the plain key, when this
/// build has written none.
/// </summary>
public static class EncryptedPrefs
{
    public const int Iterations = 1000;

    private static readonly object Gate = new();
    private static Cipher? cipher;

    // A passphrase and salt given in place of the build configuration's, for the current host.
    private static readonly Hosting.HostLocal<(string Passphrase, string Salt)?> Configured = new(static () => null);

    // The file and cipher last checked for entries written with another passphrase.
    private static readonly Hosting.HostLocal<(PreferenceFile File, Cipher Cipher)?> CheckedForForeign = new(static () => null);

    public const string UndecryptableSuffix = "undecryptable";

    // The current host's open batches, and whether a save was made inside them.
    private static readonly Hosting.HostLocal<Batches> Open = new(static () => new Batches());

    private sealed class Batches
    {
        public int Depth;
        public bool Changed;
    }

    /// <summary>
    /// One action whose entries must agree on the disk (coins paid and the level bought): the saves
    /// inside it are written together, once, atomically, when the outermost batch ends. A process
    /// killed inside it leaves the file as it was before the action.
    /// </summary>
    public static SaveBatch Batch()
    {
        Open.Value.Depth++;
        return new SaveBatch();
    }

    /// <summary>The scope of <see cref="Batch"/>; its end writes what the action saved.</summary>
    public sealed class SaveBatch : IDisposable
    {
        private bool ended;

        internal SaveBatch() { }

        public void Dispose()
        {
            if (ended) return;
            ended = true;
            var open = Open.Value;
            if (open.Depth == 0 || --open.Depth > 0 || !open.Changed) return;
            open.Changed = false;
            Flush("a whole action");
        }
    }

    /// <summary>Uses this passphrase and salt instead of the build configuration's.</summary>
    public static void Configure(string passphrase, string salt) => Configured.Value = (passphrase, salt);

    public static void SaveInt(string key, int value) => SaveString(key, value.ToString(CultureInfo.InvariantCulture));

    public static void SaveBool(string key, bool value) => SaveString(key, value ? "True" : "False");

    public static void SaveString(string key, string value)
    {
        var c = CurrentCipher();
        Preferences.Current.SetString(c.StoredName(key), c.Encrypt(value ?? ""));
        if (Open.Value is { Depth: > 0 } open) open.Changed = true;
        else Flush($"\"{key}\"");
    }

    private static void Flush(string what)
    {
        var prefs = Preferences.Current;
        // A file this session keeps as it is said so once, when it was set aside: no save is tried.
        if (prefs.UnsavedReason is { } why)
        {
            SaveStatus.Unsaved(why);
            return;
        }
        try
        {
            SaveStatus.Attempting();
            prefs.Save();
            SaveStatus.Succeeded();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A save refused for good (another copy holds the folder now) is said as such, from this save on.
            if (prefs.UnsavedReason is { } refused)
            {
                SaveStatus.Unsaved(refused);
                return;
            }
            // The file on the disk keeps its last good state and the next save writes every entry again.
            SaveStatus.Failed(what, e);
        }
    }

    public static string LoadString(string key, string defaultValue)
    {
        var c = CurrentCipher();
        var stored = Preferences.Current.GetString(c.StoredName(key), "");
        if (stored.Length == 0) return Absent(c, key, defaultValue);
        return c.TryDecrypt(stored, out var text) ? text : Undecryptable(key, defaultValue);
    }

    /// <summary>
    /// The text this build stored under <paramref name="key"/>: false when it stored none, and when the
    /// entry does not decrypt (which is logged, and the file copied aside, as every load of it does).
    /// </summary>
    public static bool TryLoadStored(string key, out string text)
    {
        var c = CurrentCipher();
        var stored = Preferences.Current.GetString(c.StoredName(key), "");
        text = "";
        if (stored.Length == 0) return false;
        if (c.TryDecrypt(stored, out text)) return true;
        Undecryptable(key, "");
        return false;
    }

    public static int LoadInt(string key, int defaultValue)
    {
        var c = CurrentCipher();
        var stored = Preferences.Current.GetString(c.StoredName(key), "");
        if (stored.Length == 0) return PlainInt(c, key, defaultValue);
        if (!c.TryDecrypt(stored, out var text)) return Undecryptable(key, defaultValue);
        return int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) ? v : defaultValue;
    }

    public static bool LoadBool(string key, bool defaultValue)
    {
        var c = CurrentCipher();
        var stored = Preferences.Current.GetString(c.StoredName(key), "");
        if (stored.Length == 0) return PlainInt(c, key, defaultValue ? 1 : 0) == 1;
        if (!c.TryDecrypt(stored, out var text)) return Undecryptable(key, defaultValue);
        return bool.TryParse(text, out var v) ? v : defaultValue;
    }

    /// <summary>The stored name of a key: its encrypted form (for tests and tools that inspect the file).</summary>
    public static string StoredName(string key) => CurrentCipher().StoredName(key);

    /// <summary>Encrypts a text the way the store writes it.</summary>
    public static string Encrypt(string text) => CurrentCipher().Encrypt(text);

    // Only an absent entry falls back to what an older build stored under the plain key. An entry this
    // build wrote always wins, also when it holds the default: else an old plain value would come back
    // over every later write of the default (a tap mark that never clears, a setting that never turns on).
    private static string Absent(Cipher c, string key, string defaultValue)
    {
        CheckForeignEntries(c);
        return Preferences.Current.GetString(key, defaultValue);
    }

    private static int PlainInt(Cipher c, string key, int defaultValue)
    {
        CheckForeignEntries(c);
        return Preferences.Current.GetInt(key, defaultValue);
    }

    private static T Undecryptable<T>(string key, T defaultValue)
    {
        // A save writes the default over the entry; the file is copied aside first, since the entry may
        // be readable by the build that wrote it (a damaged entry, a changed passphrase).
        Log.Fault($"encrypted preferences: the entry for \"{key}\" does not decrypt; reading the default");
        Preferences.Current.CopyAsideBeforeNextSave(UndecryptableSuffix, $"the entry for \"{key}\" does not decrypt");
        return defaultValue;
    }

    /// <summary>
    /// A key that is absent under this passphrase may be present under another: entries whose names
    /// look encrypted but do not decrypt were written with a different passphrase or salt. Once per
    /// file and passphrase, such entries mark the file to be copied aside before it is saved.
    /// </summary>
    private static void CheckForeignEntries(Cipher c)
    {
        var file = Preferences.Current;
        if (CheckedForForeign.Value is { } done && ReferenceEquals(done.File, file) && ReferenceEquals(done.Cipher, c)) return;
        CheckedForForeign.Value = (file, c);
        var foreign = file.Keys.Count(name => LooksEncrypted(name) && !c.TryDecrypt(name, out _));
        if (foreign == 0) return;
        Log.Fault($"encrypted preferences: {foreign} entr{(foreign == 1 ? "y" : "ies")} of {file.FilePath} do not decrypt with this build's passphrase; reading defaults");
        file.CopyAsideBeforeNextSave(UndecryptableSuffix, $"{foreign} entr{(foreign == 1 ? "y does" : "ies do")} not decrypt with this build's passphrase");
    }

    // Stored names are Base64 of whole AES blocks; the plain upper-case keys of older builds are not.
    private static bool LooksEncrypted(string name)
    {
        if (name.Length < 24 || name.Length > 4096 || name.Length % 4 != 0) return false;
        Span<byte> bytes = stackalloc byte[name.Length];
        return Convert.TryFromBase64String(name, bytes, out var written) && written % 16 == 0;
    }

    private static Cipher CurrentCipher()
    {
        var (passphrase, salt) = Configured.Value ?? (BuildConfig.Current.StorePassphrase, BuildConfig.Current.StoreSalt);
        var c = cipher;
        if (c != null && c.Passphrase == passphrase && c.Salt == salt) return c;
        lock (Gate)
        {
            // Derived once per passphrase and salt in this process: the derivation is slow on purpose.
            if (cipher == null || cipher.Passphrase != passphrase || cipher.Salt != salt) cipher = new Cipher(passphrase, salt);
            return cipher;
        }
    }

    private sealed class Cipher
    {
        private readonly Aes aes;
        private readonly byte[] iv;
        private readonly Dictionary<string, string> names = new(StringComparer.Ordinal);

        public Cipher(string passphrase, string salt)
        {
            Passphrase = passphrase;
            Salt = salt;
            var derived = Rfc2898DeriveBytes.Pbkdf2(Encoding.UTF8.GetBytes(passphrase), Encoding.UTF8.GetBytes(salt), Iterations, HashAlgorithmName.SHA1, 48);
            aes = Aes.Create();
            aes.Key = derived[..32];
            iv = derived[32..48];
        }

        public string Passphrase { get; }
        public string Salt { get; }

        public string StoredName(string key)
        {
            lock (names)
            {
                if (!names.TryGetValue(key, out var name)) names[key] = name = Encrypt(key);
                return name;
            }
        }

        public string Encrypt(string text) =>
            Convert.ToBase64String(aes.EncryptCbc(Encoding.UTF8.GetBytes(text), iv, PaddingMode.PKCS7));

        public bool TryDecrypt(string stored, out string text)
        {
            try
            {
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
}
