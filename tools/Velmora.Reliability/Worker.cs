using System.Globalization;
using Velmora.Model;
using Velmora.Platform.Core;
using Velmora.Platform.Storage;
using Velmora.Util.Constants;

namespace Velmora.Reliability;

/// <summary>
/// The process a trial kills: loads the player from its data folder, then saves the plan's values
/// one by one through the game's own setters, printing "ack INDEX KEY=VALUE" once each save has
/// returned. A fault the store logs (a save that failed) is printed as "fault MESSAGE".
/// </summary>
public static class Worker
{
    public const string StartLine = "start";
    public const string AckPrefix = "ack ";
    public const string FaultPrefix = "fault ";
    public const string DoneLine = "done";

    public static int Run(string resources, string dataFolder, int seed, int? maxSteps)
    {
        var stdout = Console.Out;
        Log.AddSink((level, message) =>
        {
            if (level == LogLevel.Error) stdout.WriteLine(FaultPrefix + message);
        });
        stdout.WriteLine(StartLine);
        var player = TrialGame.Load(resources, dataFolder, seed);
        foreach (var step in SavePlan.Steps(seed))
        {
            if (step.Index >= SavePlan.LoadWrites) Apply(player, step);
            // Console output is flushed at each line; the pipe keeps it when this process dies.
            stdout.WriteLine(AckPrefix + step.Index.ToString(CultureInfo.InvariantCulture) + " " + step.Key + "=" + step.Value);
            if (maxSteps is { } max && step.Index + 1 >= max) break;
        }
        stdout.WriteLine(DoneLine);
        return 0;
    }

    private static void Apply(Player player, SaveStep step)
    {
        switch (step.Key)
        {
            case KEY.CURRENT_MONEY: player.Money = long.Parse(step.Value, CultureInfo.InvariantCulture); break;
            case KEY.PLAY_COUNT: player.PlayCount = Int(step.Value); break;
            case KEY.LEVEL_COUNT: player.LevelCount = Int(step.Value); break;
            case KEY.POWER_LEVEL: player.LevelPower = Int(step.Value); break;
            case KEY.SPEED_LEVEL: player.LevelSpeed = Int(step.Value); break;
            case KEY.EARNING_LEVEL: player.LevelEarning = Int(step.Value); break;
            // Written by the run and the tutorial straight to the store, as the game does.
            case KEY.MAX_POSITION: EncryptedPrefs.SaveInt(step.Key, Int(step.Value)); break;
            case KEY.IS_FIRST_PLAY or KEY.IS_SECOND_PLAY: EncryptedPrefs.SaveBool(step.Key, bool.Parse(step.Value)); break;
            default: throw new InvalidOperationException($"the plan has a key the worker cannot save: {step.Key}");
        }
    }

    private static int Int(string text) => int.Parse(text, CultureInfo.InvariantCulture);
}
