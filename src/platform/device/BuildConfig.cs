using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.RegularExpressions;
using Velmora.Platform.Core;

namespace Velmora.Platform.Device;

/// <summary>
/// The configuration values of the build, read from the resource "BuildConfig" (JSON), each one
/// overridable by an environment variable. Every value is checked when it is read; a malformed one
/// stops start-up with a message that names the field and the form it needs, never the value,
/// because several of them are secrets.
/// </summary>
public sealed partial class BuildConfig
{
    public const string ResourcePath = "BuildConfig";

    private BuildConfig(string storePassphrase, string storeSalt, string adSdkKey, string rewardedAdUnitId, string packageId)
    {
        StorePassphrase = storePassphrase;
        StoreSalt = storeSalt;
        AdSdkKey = adSdkKey;
        RewardedAdUnitId = rewardedAdUnitId;
        PackageId = packageId;
    }

    /// <summary>The passphrase of the encrypted store: 20 letters and digits.</summary>
    public string StorePassphrase { get; }

    /// <summary>The salt text of the encrypted store: 20 letters and digits.</summary>
    public string StoreSalt { get; }

    /// <summary>The ad SDK key: 86 letters, digits, "-" and "_".</summary>
    public string AdSdkKey { get; }

    /// <summary>The rewarded ad unit id: 16 lowercase hex digits.</summary>
    public string RewardedAdUnitId { get; }

    /// <summary>The application's package identifier, in reverse-domain form.</summary>
    public string PackageId { get; }

    /// <summary>The current host's configuration, loaded and checked on first use.</summary>
    public static BuildConfig Current => Hosting.HostServices.Current.BuildConfig;

    /// <summary>Reads the resource, applies the environment's overrides and checks every field.</summary>
    public static BuildConfig Load(Func<string, string?> environment)
    {
        Dictionary<string, string> file;
        try
        {
            file = JsonSerializer.Deserialize(Resources.ReadText(ResourcePath, "json"), BuildConfigJson.Default.DictionaryStringString)
                ?? throw new BuildConfigException($"{ResourcePath}.json must be a JSON object of texts");
        }
        catch (JsonException)
        {
            // The parser's message may quote the file's content, which holds secrets.
            throw new BuildConfigException($"{ResourcePath}.json must be a JSON object whose values are all texts");
        }
        return FromValues(name => environment(Fields.Single(f => f.Name == name).Environment) is { Length: > 0 } v ? v : file.GetValueOrDefault(name));
    }

    /// <summary>Checks the values given by field name; a missing or malformed one throws.</summary>
    public static BuildConfig FromValues(Func<string, string?> valueOf)
    {
        string Take(Field f)
        {
            var value = valueOf(f.Name);
            if (value == null || !f.Pattern.IsMatch(value))
                throw new BuildConfigException($"build configuration field \"{f.Name}\" (or the environment variable {f.Environment}) must be {f.Form}");
            return value;
        }
        return new BuildConfig(Take(Fields[0]), Take(Fields[1]), Take(Fields[2]), Take(Fields[3]), Take(Fields[4]));
    }

    /// <summary>Never prints the secrets.</summary>
    public override string ToString() => $"BuildConfig(package {PackageId})";

    // \A and \z: "$" would also match before a final newline, and a value with one would change the store key.
    private sealed record Field(string Name, string Environment, Regex Pattern, string Form);

    private static readonly Field[] Fields =
    [
        new("storePassphrase", "VELMORA_STORE_PASSPHRASE", TwentyAlnum(), "exactly 20 letters and digits"),
        new("storeSalt", "VELMORA_STORE_SALT", TwentyAlnum(), "exactly 20 letters and digits"),
        new("adSdkKey", "VELMORA_AD_SDK_KEY", AdKey(), "exactly 86 characters of letters, digits, \"-\" and \"_\""),
        new("rewardedAdUnitId", "VELMORA_REWARDED_AD_UNIT_ID", AdUnit(), "exactly 16 lowercase hexadecimal digits"),
        new("packageId", "VELMORA_PACKAGE_ID", Package(), "a reverse-domain identifier such as \"com.example.game\": two or more dot-separated parts, each a letter followed by letters, digits or \"_\""),
    ];

    [GeneratedRegex(@"\A[A-Za-z0-9]{20}\z")]
    private static partial Regex TwentyAlnum();

    [GeneratedRegex(@"\A[A-Za-z0-9_-]{86}\z")]
    private static partial Regex AdKey();

    [GeneratedRegex(@"\A[0-9a-f]{16}\z")]
    private static partial Regex AdUnit();

    [GeneratedRegex(@"\A[A-Za-z][A-Za-z0-9_]*(\.[A-Za-z][A-Za-z0-9_]*)+\z")]
    private static partial Regex Package();
}

/// <summary>The configuration file's shape, read by generated code: a trimmed build keeps no reflection-based serializer.</summary>
[JsonSerializable(typeof(Dictionary<string, string>))]
internal sealed partial class BuildConfigJson : JsonSerializerContext;

/// <summary>A configuration value is missing or malformed; the message names the field, never its value.</summary>
public sealed class BuildConfigException(string message) : Exception(message);
