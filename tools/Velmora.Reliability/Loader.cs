using System.Globalization;
using Velmora.Platform.Core;
using Velmora.Platform.Storage;
using Velmora.Util.Constants;

namespace Velmora.Reliability;

/// <summary>
/// The restart after a kill, in a process of its own: loads the player from the trial's folder
/// through the game's code and prints "value KEY=VALUE" for each checked key, "fault MESSAGE" for
/// each error the load logged, and "file NAME" for each file the folder holds afterwards.
/// </summary>
public static class Loader
{
    public const string ValuePrefix = "value ";
    public const string FilePrefix = "file ";

    public static int Run(string resources, string dataFolder)
    {
        var stdout = Console.Out;
        Log.AddSink((level, message) =>
        {
            if (level == LogLevel.Error) stdout.WriteLine(Worker.FaultPrefix + message);
        });
        var player = TrialGame.Load(resources, dataFolder, seed: 1);
        static string Int(long v) => v.ToString(CultureInfo.InvariantCulture);
        var values = new Dictionary<string, string>(StringComparer.Ordinal)
        {
            [KEY.CURRENT_MONEY] = Int(player.Money),
            [KEY.PLAY_COUNT] = Int(player.PlayCount),
            [KEY.LEVEL_COUNT] = Int(player.LevelCount),
            [KEY.POWER_LEVEL] = Int(player.LevelPower),
            [KEY.SPEED_LEVEL] = Int(player.LevelSpeed),
            [KEY.EARNING_LEVEL] = Int(player.LevelEarning),
            [KEY.MAX_POSITION] = Int(EncryptedPrefs.LoadInt(KEY.MAX_POSITION, 0)),
            [KEY.IS_FIRST_PLAY] = EncryptedPrefs.LoadBool(KEY.IS_FIRST_PLAY, true) ? "True" : "False",
            [KEY.IS_SECOND_PLAY] = EncryptedPrefs.LoadBool(KEY.IS_SECOND_PLAY, false) ? "True" : "False",
        };
        foreach (var (key, value) in values) stdout.WriteLine(ValuePrefix + key + "=" + value);
        foreach (var file in Directory.GetFiles(dataFolder).Order(StringComparer.Ordinal)) stdout.WriteLine(FilePrefix + Path.GetFileName(file));
        return 0;
    }
}
