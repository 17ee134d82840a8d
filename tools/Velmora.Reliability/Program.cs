/*
 * Builds the command line and turns the chosen command's result into the process's exit code. The
 * three trial commands return 0 only when no trial failed, so a script can rely on the code alone.
 * store-kill also passes on the command that starts this same program, which is how the hidden
 * worker and load commands get run in processes of their own. Those two talk to their parent
 * through printed lines.
 */
using System.CommandLine;
using Velmora.Reliability;

// kill and signal: trials against the game program; store-kill: trials against the store alone,
// whose worker and load are the two child processes each of its trials starts.
var root = new RootCommand("Velmora reliability: kill and signal trials against the game and its encrypted store");

var gameTrials = new Option<int>("--trials") { Description = "Number of trials", DefaultValueFactory = _ => 10 };
var gameSeed = new Option<int>("--seed") { Description = "Seed of the recorded session and the trials' moments", DefaultValueFactory = _ => 1 };
var runs = new Option<int>("--runs") { Description = "Runs in the session (each collected, with purchases between)", DefaultValueFactory = _ => 3 };
// Zero trials must be refused here: All is true of an empty list, so the command would exit 0 with
// nothing checked.
gameTrials.Validators.Add(r => { if (r.GetValueOrDefault<int>() < 1) r.AddError("--trials must be 1 or more"); });
runs.Validators.Add(r => { if (r.GetValueOrDefault<int>() < 1) r.AddError("--runs must be 1 or more"); });
foreach (var (name, signals, about) in new[]
{
    ("kill", false, "Play a recorded session in the game program, SIGKILL it at random moments and check every save it left"),
    ("signal", true, "Play a recorded session in the game program, end it with SIGTERM, SIGINT or SIGHUP at random moments, and check the pause and the save"),
})
{
    var command = new Command(name, about) { gameTrials, gameSeed, runs };
    // The loop's variables are new in each pass, so the action of kill keeps signals as false and
    // that of signal keeps true.
    command.SetAction(p =>
    {
        var (results, _) = GameTrials.Run(new GameTrialOptions { Trials = p.GetValue(gameTrials), Seed = p.GetValue(gameSeed), Runs = p.GetValue(runs) }, signals, Console.Out);
        return results.All(r => r.Passed) ? 0 : 1;
    });
    root.Subcommands.Add(command);
}

// A second --trials and --seed can exist because an option's name only has to be unique within its
// own command.
var trials = new Option<int>("--trials") { Description = "Number of trials", DefaultValueFactory = _ => 10 };
var seed = new Option<int>("--seed") { Description = "Seed of the trial seeds and kill moments", DefaultValueFactory = _ => 1 };
var maxDelay = new Option<int>("--max-delay-ms") { Description = "Longest wait from the worker's start to the kill", DefaultValueFactory = _ => 1000 };
var afterLoad = new Option<bool>("--after-load") { Description = "Count the delay from the player's load, so no kill lands in the start-up" };
var kill = new Command("store-kill", "Kill a process saving progress through the store at random moments and check every save it left") { trials, seed, maxDelay, afterLoad };
trials.Validators.Add(r => { if (r.GetValueOrDefault<int>() < 1) r.AddError("--trials must be 1 or more"); });
maxDelay.Validators.Add(r => { if (r.GetValueOrDefault<int>() < 0) r.AddError("--max-delay-ms must be 0 or more"); });
kill.SetAction(p =>
{
    var summary = KillTrials.Run(new KillOptions
    {
        Trials = p.GetValue(trials),
        Seed = p.GetValue(seed),
        MaxDelayMs = p.GetValue(maxDelay),
        AfterLoad = p.GetValue(afterLoad),
        Self = SelfCommand(),
    }, Console.Out);
    return summary.Failed == 0 ? 0 : 1;
});
root.Subcommands.Add(kill);

var resources = new Option<string>("--resources") { Required = true };
var data = new Option<string>("--data") { Required = true };
var workerSeed = new Option<int>("--seed") { Required = true };
// Left out, this is null and the worker saves without end. With 10 it stops after the step of
// index 9.
var maxSteps = new Option<int?>("--max-steps");
var worker = new Command("worker", "Save the seeded stream of progress until killed (started by kill)") { resources, data, workerSeed, maxSteps };
worker.Hidden = true;
worker.SetAction(p => Worker.Run(p.GetValue(resources)!, p.GetValue(data)!, p.GetValue(workerSeed), p.GetValue(maxSteps)));
root.Subcommands.Add(worker);

var load = new Command("load", "Load the player from a data folder and print what it read (started by kill)") { resources, data };
load.Hidden = true;
// Loader.Run returns 0 even after printing fault lines, so the caller has to read the output to
// judge a load.
load.SetAction(p => Loader.Run(p.GetValue(resources)!, p.GetValue(data)!));
root.Subcommands.Add(load);

return root.Parse(args).Invoke();

// This program again: the apphost when there is one, else the runtime with this assembly.
static (string, string[]) SelfCommand()
{
    var exe = Environment.ProcessPath!;
    // Started as "dotnet X.dll", the process path is the runtime, so the assembly's path must come
    // first among the arguments. Dropping the extension lets dotnet.exe match too.
    return Path.GetFileNameWithoutExtension(exe) == "dotnet" ? (exe, [typeof(KillTrials).Assembly.Location]) : (exe, []);
}
