/*
 * Builds the command line and hands the parsed values to one of two commands. The root command
 * turns the policy text into a Policy and passes it to BalanceCommand.Run, while the soak
 * subcommand goes to SoakCommand.Run. What the chosen action returns becomes the process exit
 * code.
 */
using System.CommandLine;
using Velmora.Balance;

var root = new RootCommand("Velmora balance: a headless player plays runs from a fresh save and charts the progress");

var runs = new Option<int>("--runs") { Description = "Number of runs", DefaultValueFactory = _ => 200 };
// The default is Policy.Default written as text, so it passes through Policy.Parse like typed
// input; ToString and Parse must therefore keep the same form.
var policy = new Option<string>("--policy") { Description = "How the player plays: " + Policy.Form, DefaultValueFactory = _ => Policy.Default.ToString() };
var output = new Option<string>("--out") { Description = "Folder for balance.csv and balance.png", DefaultValueFactory = _ => "balance-out" };
var seed = new Option<int>("--seed") { Description = "Seed of the game's random source", DefaultValueFactory = _ => 1 };
var table = new Option<string?>("--table") { Description = "A master table (parameter.csv) to play instead of the shipped one" };
var dataDir = new Option<string?>("--data-dir") { Description = "Where saves, logs and event logs go, as for the game; by default a fresh folder that goes when the run ends" };
var soakDataDir = new Option<string?>("--data-dir") { Description = "Where saves, logs and event logs go, as for the game; by default a fresh folder that goes when the run ends" };
// Validators run while parsing, so with 0 or a negative count the error is reported and the action
// does not start.
runs.Validators.Add(r => { if (r.GetValueOrDefault<int>() < 1) r.AddError("--runs must be 1 or more"); });
root.Options.Add(runs);
root.Options.Add(policy);
root.Options.Add(output);
root.Options.Add(seed);
root.Options.Add(table);
root.Options.Add(dataDir);
root.SetAction(p =>
{
    Policy chosen;
    // A malformed policy shows up only here, as a FormatException whose message names the bad
    // item; it ends with exit code 2 before any run is played.
    try { chosen = Policy.Parse(p.GetValue(policy)!); }
    catch (FormatException e) { Console.Error.WriteLine(e.Message); return 2; }
    return BalanceCommand.Run(p.GetValue(runs), chosen, p.GetValue(output)!, p.GetValue(seed), p.GetValue(table), Console.Out, p.GetValue(dataDir));
});

var soakRuns = new Option<int>("--runs") { Description = "Number of runs", DefaultValueFactory = _ => 10_000 };
var soakSeed = new Option<int>("--seed") { Description = "Seed of the touches, purchases and the game", DefaultValueFactory = _ => 1 };
var sampleEvery = new Option<int>("--memory-every") { Description = "Runs between two memory samples", DefaultValueFactory = _ => 500 };
// The initializer adds these options to soak itself, which has its own --runs, --seed and
// --data-dir with separate defaults.
var soak = new Command("soak", "Random touches and purchases, run after run, checking the progress after every run") { soakRuns, soakSeed, sampleEvery, soakDataDir };
soakRuns.Validators.Add(r => { if (r.GetValueOrDefault<int>() < 1) r.AddError("--runs must be 1 or more"); });
sampleEvery.Validators.Add(r => { if (r.GetValueOrDefault<int>() < 1) r.AddError("--memory-every must be 1 or more"); });
soak.SetAction(p => SoakCommand.Run(p.GetValue(soakRuns), p.GetValue(soakSeed), p.GetValue(sampleEvery), Console.Out, p.GetValue(soakDataDir)));
root.Subcommands.Add(soak);

return root.Parse(args).Invoke();
