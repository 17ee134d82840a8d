/*
 * Checks how the build configuration is loaded and validated. Load reads the configuration file
 * and lets environment variables, fetched through a delegate, take precedence; FromValues checks
 * values handed to it directly. Failures must surface as BuildConfigException with a message that
 * helps to correct the field without revealing its value.
 */
using Velmora.Platform.Device;
using Velmora.Tests.Fixtures;
using Xunit;

namespace Velmora.Tests.Storage;

public sealed class BuildConfigTests
{
    /// <summary>
    /// One well-formed value per field, from which the malformed cases start. The adSdkKey is 40 +
    /// 2 + 44 = 86 characters long and includes the two permitted signs.
    /// </summary>
    private static readonly Dictionary<string, string> Valid = new()
    {
        ["storePassphrase"] = "AbcdEfghIjklMnop1234",
        ["storeSalt"] = "ZyxwVutsRqpoNmlk9876",
        ["adSdkKey"] = new string('a', 40) + "-_" + new string('Z', 44),
        ["rewardedAdUnitId"] = "0123456789abcdef",
        ["packageId"] = "com.example.game",
    };

    [Fact]
    public void The_shipped_configuration_is_valid()
    {
        TestGame.NewHost();
        // A lookup that returns null stands for an environment with no variables set, so the
        // values come from the file.
        var config = BuildConfig.Load(_ => null);
        Assert.Equal(20, config.StorePassphrase.Length);
        // The passphrase must not show when the configuration is printed or logged.
        Assert.DoesNotContain(config.StorePassphrase, config.ToString(), StringComparison.Ordinal);
    }

    [Fact]
    public void An_environment_variable_overrides_the_file()
    {
        TestGame.NewHost();
        var config = BuildConfig.Load(name => name == "VELMORA_REWARDED_AD_UNIT_ID" ? "fedcba9876543210" : null);
        Assert.Equal("fedcba9876543210", config.RewardedAdUnitId);
    }

    /// <summary>
    /// Cases that nearly pass matter most: 20 characters with spaces, a letter outside ASCII, 17
    /// digits instead of 16. The trailing line breaks catch a .NET pattern ending in $, which also
    /// matches before a final \n.
    /// </summary>
    [Theory]
    [InlineData("storePassphrase", "Short1", "20 letters and digits")]
    [InlineData("storePassphrase", "Has space in it 1234", "20 letters and digits")]
    [InlineData("storeSalt", "ÄbcdEfghIjklMnop1234", "20 letters and digits")]
    [InlineData("adSdkKey", "tooShortKey", "86 characters")]
    [InlineData("rewardedAdUnitId", "0123456789ABCDEF", "16 lowercase hexadecimal digits")]
    [InlineData("rewardedAdUnitId", "0123456789abcdef0", "16 lowercase hexadecimal digits")]
    [InlineData("packageId", "nodots", "reverse-domain")]
    [InlineData("packageId", null, "reverse-domain")]
    [InlineData("storePassphrase", "AbcdEfghIjklMnop1234\n", "20 letters and digits")]
    [InlineData("storeSalt", "ZyxwVutsRqpoNmlk9876\r\n", "20 letters and digits")]
    [InlineData("rewardedAdUnitId", "0123456789abcdef\n", "16 lowercase hexadecimal digits")]
    [InlineData("packageId", "com.example.game\n", "reverse-domain")]
    [InlineData("packageId", "com.example.game\r\n", "reverse-domain")]
    public void A_malformed_value_names_the_field_and_form_but_never_the_value(string field, string? value, string form)
    {
        // Copies the valid set and replaces one field, so the exception can have no other cause. A
        // null value plays a missing field.
        var values = new Dictionary<string, string?>(Valid.Select(kv => KeyValuePair.Create(kv.Key, (string?)kv.Value))) { [field] = value };
        var e = Assert.Throws<BuildConfigException>(() => BuildConfig.FromValues(n => values[n]));
        Assert.Contains($"\"{field}\"", e.Message, StringComparison.Ordinal);
        Assert.Contains(form, e.Message, StringComparison.Ordinal);
        if (value != null) Assert.DoesNotContain(value, e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_file_that_is_not_json_fails_without_quoting_it()
    {
        // The text breaks off after the passphrase, so an error that quoted the input would reveal
        // it.
        using var res = new TempResources().Write("BuildConfig.json", "{\"storePassphrase\": \"SecretSecretSecret12\", oops");
        TestGame.NewHost(resourcesRoot: res.Root);
        var e = Assert.Throws<BuildConfigException>(() => BuildConfig.Load(_ => null));
        Assert.DoesNotContain("SecretSecretSecret12", e.Message, StringComparison.Ordinal);
    }
}
