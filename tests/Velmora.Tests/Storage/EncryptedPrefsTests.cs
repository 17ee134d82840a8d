/*
 * Covers the encrypted layer over the preference store: the exact ciphertext, the order in which
 * loads fall back, and what happens when entries cannot be decrypted or the disk cannot be
 * written. EncryptedPrefs and Preferences hold static state, so tests begin with Fresh, which sets
 * up a new host, data folder and key. Most then save or plant entries and call Reopen, so that
 * later loads come from the file and not from memory. The last tests follow the copy that is put
 * aside before a save would overwrite entries that do not decrypt.
 */
using Velmora.Platform.Storage;
using Velmora.Tests.Fixtures;
using Xunit;

namespace Velmora.Tests.Storage;

public sealed class EncryptedPrefsTests
{
    /// <summary>
    /// The expected ciphertexts below were computed with this passphrase and salt, so changing
    /// either one invalidates them.
    /// </summary>
    private const string Passphrase = "Passphrase0123456789";
    private const string Salt = "SaltText0123456789ab";

    /// <summary>
    /// Configure runs every time because the key is static and some tests leave another passphrase
    /// behind. The caller disposes the returned data.
    /// </summary>
    private static TestData Fresh()
    {
        TestGame.NewHost();
        var data = new TestData();
        EncryptedPrefs.Configure(Passphrase, Salt);
        return data;
    }

    // Computed outside .NET: PBKDF2-HMAC-SHA1 by Python's hashlib, AES-256-CBC by `openssl enc -base64`.
    [Theory]
    [InlineData("CURRENT_MONEY", "bW242ugYMFDZt+Ev4LXiXg==")]
    [InlineData("12345678901", "ECUvLZx0Vp0vyBXx5HQo1a==")]
    [InlineData("POWER_LEVEL", "WBlF+DCXTc4dyb2J+syTsw==")]
    [InlineData("ことば", "SjlTdDD1BCDbwEOaI/PgpA==")]
    public void Texts_are_stored_as_independently_computed_ciphertext(string plain, string expected)
    {
        // Encryption must give the same output for the same text. Entry names are encrypted too,
        // and could not be found again if the result varied.
        using var data = Fresh();
        Assert.Equal(expected, EncryptedPrefs.Encrypt(plain));
    }

    [Fact]
    public void Key_and_value_are_both_encrypted_in_the_file_and_read_back()
    {
        using var data = Fresh();
        EncryptedPrefs.SaveString("CURRENT_MONEY", "12345678901");

        // Looks at the store beneath the encrypted layer, where name and value must both appear as
        // the ciphertexts of the theory above.
        var onDisk = data.Reopen();
        Assert.Equal("ECUvLZx0Vp0vyBXx5HQo1a==", onDisk.GetString("bW242ugYMFDZt+Ev4LXiXg=="));
        Assert.False(onDisk.HasKey("CURRENT_MONEY"));
        Assert.DoesNotContain("12345678901", File.ReadAllText(data.PrefsPath), StringComparison.Ordinal);
        Assert.Equal("12345678901", EncryptedPrefs.LoadString("CURRENT_MONEY", "0"));
    }

    [Fact]
    public void Ints_and_bools_round_trip_and_absent_entries_read_as_the_default()
    {
        using var data = Fresh();
        EncryptedPrefs.SaveInt("i", -7);
        EncryptedPrefs.SaveBool("b", false);
        // Reopening forces the loads below to read the file; the saved values differ from the
        // defaults, so a lost entry would show.
        data.Reopen();
        Assert.Equal(-7, EncryptedPrefs.LoadInt("i", 1));
        Assert.False(EncryptedPrefs.LoadBool("b", true));
        Assert.Equal(5, EncryptedPrefs.LoadInt("absent", 5));
        Assert.True(EncryptedPrefs.LoadBool("absent", true));
        Assert.Equal("dflt", EncryptedPrefs.LoadString("absent", "dflt"));
    }

    /// <summary>
    /// Columns are a label, the entries to plant, the load and its result. Both steps are delegates
    /// because they must run after Fresh has set up the store and key. A non-empty encrypted entry
    /// is used first, then a plain entry of the fitting type, then the default. An encrypted value
    /// that decrypts but does not parse gives the default, and a plain int counts as true just when
    /// it is 1.
    /// </summary>
    public static TheoryData<string, Action<PreferenceFile>, Func<object>, object> Fallbacks => new()
    {
        { "plain text entry", p => p.SetString("name", "old"), () => EncryptedPrefs.LoadString("name", "d"), "old" },
        { "plain int entry", p => p.SetInt("level", 12), () => EncryptedPrefs.LoadInt("level", 1), 12 },
        { "plain int 1 is true", p => p.SetInt("flag", 1), () => EncryptedPrefs.LoadBool("flag", false), true },
        { "plain int 0 is false", p => p.SetInt("flag", 0), () => EncryptedPrefs.LoadBool("flag", true), false },
        { "plain int 2 is not true", p => p.SetInt("flag", 2), () => EncryptedPrefs.LoadBool("flag", true), false },
        { "plain text is not an int", p => p.SetString("level", "12"), () => EncryptedPrefs.LoadInt("level", 1), 1 },
        { "empty encrypted entry", p => { p.SetString(EncryptedPrefs.StoredName("name"), ""); p.SetString("name", "old"); }, () => EncryptedPrefs.LoadString("name", "d"), "old" },
        { "encrypted entry wins", p => { p.SetString(EncryptedPrefs.StoredName("name"), EncryptedPrefs.Encrypt("new")); p.SetString("name", "old"); }, () => EncryptedPrefs.LoadString("name", "d"), "new" },
        // A value this build wrote wins over an old plain entry, also when it equals the default.
        { "encrypted default wins", p => { p.SetString(EncryptedPrefs.StoredName("level"), EncryptedPrefs.Encrypt("1")); p.SetInt("level", 9); }, () => EncryptedPrefs.LoadInt("level", 1), 1 },
        { "encrypted default false wins", p => { p.SetString(EncryptedPrefs.StoredName("flag"), EncryptedPrefs.Encrypt("False")); p.SetInt("flag", 1); }, () => EncryptedPrefs.LoadBool("flag", false), false },
        { "encrypted default true wins", p => { p.SetString(EncryptedPrefs.StoredName("flag"), EncryptedPrefs.Encrypt("True")); p.SetInt("flag", 0); }, () => EncryptedPrefs.LoadBool("flag", true), true },
        { "bool text in any case", p => p.SetString(EncryptedPrefs.StoredName("flag"), EncryptedPrefs.Encrypt("tRuE")), () => EncryptedPrefs.LoadBool("flag", false), true },
        { "unparsable bool", p => p.SetString(EncryptedPrefs.StoredName("flag"), EncryptedPrefs.Encrypt("yes")), () => EncryptedPrefs.LoadBool("flag", true), true },
        { "unparsable int", p => p.SetString(EncryptedPrefs.StoredName("level"), EncryptedPrefs.Encrypt("1.5")), () => EncryptedPrefs.LoadInt("level", 3), 3 },
    };

    [Theory]
    [MemberData(nameof(Fallbacks))]
    public void Loads_follow_the_fallback_rules(string name, Action<PreferenceFile> arrange, Func<object> load, object expected)
    {
        // The label only tells the cases apart in the test report.
        _ = name;
        using var data = Fresh();
        arrange(Preferences.Current);
        Assert.Equal(expected, load());
    }

    /// <summary>
    /// The first text is not base64 at all, while the second is well formed and gets as far as
    /// decryption.
    /// </summary>
    [Theory]
    [InlineData("not base64 at all!")]
    [InlineData("AAAAAAAAAAAAAAAAAAAAAA==")]
    public void An_entry_that_does_not_decrypt_reads_as_the_default_and_stays(string stored)
    {
        using var data = Fresh();
        var name = EncryptedPrefs.StoredName("level");
        Preferences.Current.SetString(name, stored);
        Preferences.Current.Save();

        Assert.Equal(4, EncryptedPrefs.LoadInt("level", 4));
        Assert.Equal("d", EncryptedPrefs.LoadString("level", "d"));
        // The log names the entry by its plain key, since the encrypted name would tell a reader
        // nothing.
        Assert.True(data.Logged("\"level\" does not decrypt"));
        // A failed read must not remove or replace the entry, as the right passphrase might still
        // open it.
        Assert.Equal(stored, data.Reopen().GetString(name));
    }

    [Fact]
    public void A_different_passphrase_cannot_read_the_entries()
    {
        using var data = Fresh();
        EncryptedPrefs.SaveString("secret", "value");
        // The name is encrypted with the key as well, so under the new passphrase the entry is not
        // even found, and the default is returned.
        EncryptedPrefs.Configure("OtherPassphrase01234", Salt);
        Assert.Equal("d", EncryptedPrefs.LoadString("secret", "d"));
    }

    [Fact]
    public void A_save_that_cannot_reach_the_disk_is_logged_once_and_a_later_save_writes_everything()
    {
        using var data = Fresh();
        // This save must succeed first, so that there is a file to move out of the way.
        EncryptedPrefs.SaveInt("first", 1);
        var kept = data.PrefsPath + ".kept";
        File.Move(data.PrefsPath, kept);
        // A folder in the file's place: the rename of every save fails.
        Directory.CreateDirectory(Path.Combine(data.PrefsPath, "blocker"));

        EncryptedPrefs.SaveInt("second", 2);
        EncryptedPrefs.SaveInt("second", 3);
        // Two saves fail but one line is logged, naming the entry of the first failure.
        Assert.Equal(1, data.Lines.Count(l => l.Message.Contains("could not save \"second\"", StringComparison.Ordinal)));
        Assert.NotEqual(SaveProblem.None, SaveStatus.Problem);
        // The failed saves still changed the store in memory, so the newest value, 3, is what
        // loads see.
        Assert.Equal(3, EncryptedPrefs.LoadInt("second", 0));
        // No temporary file is left behind by the failures.
        Assert.Equal([Preferences.FileName, Preferences.FileName + ".kept"], Directory.GetFileSystemEntries(data.Folder).Select(Path.GetFileName).Order(StringComparer.Ordinal));

        // With the path free again, saving "third" writes the whole store, including the value of
        // "second" that never reached the disk.
        Directory.Delete(data.PrefsPath, recursive: true);
        EncryptedPrefs.SaveInt("third", 3);
        Assert.Equal(SaveProblem.None, SaveStatus.Problem);
        Assert.True(data.Logged("saving works again"));
        var onDisk = data.Reopen();
        Assert.Equal(1, EncryptedPrefs.LoadInt("first", 0));
        Assert.Equal(3, EncryptedPrefs.LoadInt("second", 0));
        Assert.True(onDisk.HasKey(EncryptedPrefs.StoredName("third")));
    }

    /// <summary>
    /// Two ways to make saved entries unreadable: the new passphrase affects all of them, the
    /// damaged entry just "money".
    /// </summary>
    public static TheoryData<string, Action> Unreadable => new()
    {
        { "changed passphrase", () => EncryptedPrefs.Configure("OtherPassphrase01234", Salt) },
        { "damaged entry", () => { Preferences.Current.SetString(EncryptedPrefs.StoredName("money"), "AAAAAAAAAAAAAAAAAAAAAA=="); Preferences.Current.Save(); } },
    };

    [Theory]
    [MemberData(nameof(Unreadable))]
    public void Before_a_save_over_entries_that_do_not_decrypt_the_file_is_copied_aside(string name, Action breakIt)
    {
        _ = name;
        using var data = Fresh();
        EncryptedPrefs.SaveString("money", "1234");
        EncryptedPrefs.SaveInt("level", 7);
        breakIt();
        // Read after the damage is done, because the copy must match the file as it stood right
        // before the next save.
        var original = File.ReadAllBytes(data.PrefsPath);
        data.Reopen();

        Assert.Equal("0", EncryptedPrefs.LoadString("money", "0"));
        // Two saves follow, but the copy is made once; a second one would already contain the
        // overwritten money.
        EncryptedPrefs.SaveString("money", "0");
        EncryptedPrefs.SaveInt("level", 1);

        var aside = Assert.Single(Directory.GetFiles(data.Folder, Preferences.FileName + ".undecryptable-*"));
        Assert.Matches(@"\.undecryptable-\d{8}T\d{9}Z$", aside);
        Assert.Equal(original, File.ReadAllBytes(aside));
        Assert.True(data.Logged(aside));

        // The copy is the way back: with the passphrase that wrote it, it reads as it was.
        EncryptedPrefs.Configure(Passphrase, Salt);
        // Makes the copy the current store, so the loads below read from it and no longer from the
        // new save.
        Preferences.Use(PreferenceFile.Open(aside));
        Assert.Equal(7, EncryptedPrefs.LoadInt("level", 1));
        // In the damaged case the copy holds the broken "money" entry too, so its old value can be
        // expected just after a passphrase change.
        if (name == "changed passphrase") Assert.Equal("1234", EncryptedPrefs.LoadString("money", "0"));
    }

    [Fact]
    public void Entries_that_all_decrypt_are_saved_without_a_copy()
    {
        using var data = Fresh();
        EncryptedPrefs.SaveString("money", "1234");
        Preferences.Current.SetString("OLD_PLAIN_KEY", "x");
        data.Reopen();
        Assert.Equal("1234", EncryptedPrefs.LoadString("money", "0"));
        Assert.Equal(1, EncryptedPrefs.LoadInt("absent", 1));
        // Loads before this save found either a readable entry or none. An absent entry does not
        // count as one that fails to decrypt, so no copy is due.
        EncryptedPrefs.SaveInt("level", 2);
        Assert.Empty(Directory.GetFiles(data.Folder, "*.undecryptable-*"));
    }
}
