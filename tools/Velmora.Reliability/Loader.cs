using Velmora.Platform.Core;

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
        // The load reads, mends and writes back what it holds, so the store reads as the player now does.
        TrialGame.Load(resources, dataFolder, seed: 1);
        foreach (var entry in SavePlan.Checked) stdout.WriteLine(ValuePrefix + entry.Key + "=" + entry.ReadText());
        foreach (var file in Directory.GetFiles(dataFolder).Order(StringComparer.Ordinal)) stdout.WriteLine(FilePrefix + Path.GetFileName(file));
        return 0;
    }
}
