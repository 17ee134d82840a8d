using System.Globalization;

namespace Velmora.Platform.Sdk;

/// <summary>
/// How the local ad network behaves: seconds a load takes, the share of loads that get a video,
/// the share of shows that fail to display, and the length of a video in seconds.
/// </summary>
public sealed record AdNetworkSettings(float LoadDelaySeconds, float FillRate, float DisplayFailureRate, float VideoSeconds)
{
    /// <summary>Loads take 1 s and always fill, videos never fail and last 5 s.</summary>
    public static readonly AdNetworkSettings Default = new(1f, 1f, 0f, 5f);

    /// <summary>The form of <see cref="Parse"/>, for messages and help.</summary>
    public const string Form = "DELAY,FILL,FAILURE,LENGTH (seconds ≥ 0, share 0 to 1, share 0 to 1, seconds ≥ 0; default 1,1,0,5)";

    /// <summary>Reads "DELAY,FILL,FAILURE,LENGTH", for example "1,1,0,5" or "0.5,0.8,0.1,3".</summary>
    public static AdNetworkSettings Parse(string text)
    {
        var parts = (text ?? "").Split(',');
        if (parts.Length != 4)
            throw new FormatException($"ad settings \"{text}\" must be four numbers {Form}");
        var v = new float[4];
        string[] names = ["DELAY", "FILL", "FAILURE", "LENGTH"];
        for (var i = 0; i < 4; i++)
            if (!float.TryParse(parts[i].Trim(), NumberStyles.Float, CultureInfo.InvariantCulture, out v[i]) || !float.IsFinite(v[i]))
                throw new FormatException($"ad settings \"{text}\": {names[i]} \"{parts[i].Trim()}\" is not a number; expected {Form}");
        var settings = new AdNetworkSettings(v[0], v[1], v[2], v[3]);
        settings.Validate();
        return settings;
    }

    /// <summary>Throws a message naming the first value out of range.</summary>
    public void Validate()
    {
        if (!(LoadDelaySeconds >= 0f) || !float.IsFinite(LoadDelaySeconds)) throw new FormatException($"ad load delay {Show(LoadDelaySeconds)} must be 0 seconds or more");
        if (!(FillRate is >= 0f and <= 1f)) throw new FormatException($"ad fill rate {Show(FillRate)} must be between 0 and 1");
        if (!(DisplayFailureRate is >= 0f and <= 1f)) throw new FormatException($"ad display-failure rate {Show(DisplayFailureRate)} must be between 0 and 1");
        if (!(VideoSeconds >= 0f) || !float.IsFinite(VideoSeconds)) throw new FormatException($"ad video length {Show(VideoSeconds)} must be 0 seconds or more");
    }

    private static string Show(float f) => f.ToString(CultureInfo.InvariantCulture);
}
