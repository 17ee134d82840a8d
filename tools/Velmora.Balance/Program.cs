/*
 * Builds the command line of the balance tool and turns its outcome into the process exit code.
 * The root command plays one policy and charts it, while the soak and hills subcommands run their
 * own kinds of session. Each command is set up in the same order: options, validators, then an
 * action that reads the parsed values and hands them to a static Run method. The number that
 * method returns becomes the exit code.
 */
using System.CommandLine;
using Velmora.Balance;

var root = new RootCommand("Velmora balance: a headless player plays runs from a fresh save and charts the progress");

var runs = new Option<int>("--runs") { Description = "Number of runs", DefaultValueFactory = _ => 200 };
// The default goes through the same parser as typed text, so Policy.ToString must keep writing
// what Policy.Parse reads: here "release=46,turns=1,buy=cheapest,videos=no", with spread left out
// because it is 0.
var policy = new Option<string>("--policy") { Description = "How the player plays: " + Policy.Form, DefaultValueFactory = _ => Policy.Default.ToString() };
var output = new Option<string>("--out") { Description = "Folder for balance.csv and balance.png", DefaultValueFactory = _ => "balance-out" };
var seed = new Option<int>("--seed") { Description = "Seed of the game's random source", DefaultValueFactory = _ => 1 };
var table = new Option<string?>("--table") { Description = "A master table (parameter.csv) to play instead of the shipped one" };
var dataDir = new Option<string?>("--data-dir") { Description = "Where saves, logs and event logs go, as for the game; by default a fresh folder that goes when the run ends" };
// Values are looked up by option object, not by name, so the soak action must read this one and
// not the root's.
var soakDataDir = new Option<string?>("--data-dir") { Description = "Where saves, logs and event logs go, as for the game; by default a fresh folder that goes when the run ends" };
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
    // Parsing comes before any play, so a bad policy costs only a message and exit code 2.
    // "average,videos=yes" starts from that profile (release 40, spread 10) and changes just the
    // videos.
    try { chosen = Policy.Parse(p.GetValue(policy)!); }
    catch (FormatException e) { Console.Error.WriteLine(e.Message); return 2; }
    return BalanceCommand.Run(p.GetValue(runs), chosen, p.GetValue(output)!, p.GetValue(seed), p.GetValue(table), Console.Out, p.GetValue(dataDir));
});

var soakRuns = new Option<int>("--runs") { Description = "Number of runs", DefaultValueFactory = _ => 10_000 };
var soakSeed = new Option<int>("--seed") { Description = "Seed of the touches, purchases and the game", DefaultValueFactory = _ => 1 };
// Growth is measured against the first sample, so it stays 0 unless the runs yield at least two.
// The defaults give 20: 10,000 runs, one every 500.
var sampleEvery = new Option<int>("--memory-every") { Description = "Runs between two memory samples", DefaultValueFactory = _ => 500 };
var soak = new Command("soak", "Random touches and purchases, run after run, checking the progress after every run") { soakRuns, soakSeed, sampleEvery, soakDataDir };
// With 0 runs the soak would return 0, a pass, having checked nothing.
soakRuns.Validators.Add(r => { if (r.GetValueOrDefault<int>() < 1) r.AddError("--runs must be 1 or more"); });
// The soak loop takes the run number modulo this value, so 0 would throw a division error.
sampleEvery.Validators.Add(r => { if (r.GetValueOrDefault<int>() < 1) r.AddError("--memory-every must be 1 or more"); });
soak.SetAction(p => SoakCommand.Run(p.GetValue(soakRuns), p.GetValue(soakSeed), p.GetValue(sampleEvery), Console.Out, p.GetValue(soakDataDir)));
root.Subcommands.Add(soak);

var hillRuns = new Option<int>("--runs") { Description = "Runs in each session", DefaultValueFactory = _ => 300 };
var hillSessions = new Option<int>("--sessions") { Description = "Sessions a profile, seeded 1, 2, ...", DefaultValueFactory = _ => 5 };
var hillProfiles = new Option<string>("--profiles") { Description = "Profiles to play, by name: " + string.Join(", ", Policy.Profiles.Select(p => p.Name)), DefaultValueFactory = _ => string.Join(",", Policy.Profiles.Select(p => p.Name)) };
var hillOut = new Option<string>("--out") { Description = "Folder for each session's CSV", DefaultValueFactory = _ => "balance-out" };
hillRuns.Validators.Add(r => { if (r.GetValueOrDefault<int>() < 1) r.AddError("--runs must be 1 or more"); });
hillSessions.Validators.Add(r => { if (r.GetValueOrDefault<int>() < 1) r.AddError("--sessions must be 1 or more"); });
// Unlike the other counts, 0 is allowed here and skips the comparison. With 30, each profile plays
// 30 more runs for each pairing of a hill with a level in ComparedLevels.
var hillCompare = new Option<int>("--compare") { Description = "Runs on each hill at the same levels, to compare what the hills pay (0 leaves it out)", DefaultValueFactory = _ => 30 };
hillCompare.Validators.Add(r => { if (r.GetValueOrDefault<int>() < 0) r.AddError("--compare must be 0 or more"); });
var hills = new Command("hills", "Each player profile plays from a fresh save on to each hill as it opens: runs to open hills 2 and 3, coins a run on each") { hillRuns, hillSessions, hillProfiles, hillOut, hillCompare };
hills.SetAction(p =>
{
    var chosen = new List<(string, Policy)>();
    foreach (var name in p.GetValue(hillProfiles)!.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
    {
        // The lookup ignores case and gives null for an unknown name. The whole list is checked
        // before the first session, so a misspelt last name wastes no play.
        if (Policy.Profile(name) is not { } profile)
        {
            Console.Error.WriteLine($"profile \"{name}\" is unknown; the profiles are {string.Join(", ", Policy.Profiles.Select(x => x.Name))}");
            return 2;
        }
        // The name becomes part of the CSV file names, so "Keen" is lowered to give
        // hills-keen-1.csv for seed 1.
        chosen.Add((name.ToLowerInvariant(), profile));
    }
    return HillsCommand.Run(p.GetValue(hillRuns), p.GetValue(hillSessions), chosen, p.GetValue(hillOut)!, Console.Out, p.GetValue(hillCompare));
});
root.Subcommands.Add(hills);

// When parsing or a validator reports an error, Invoke prints it and returns a non-zero code
// without running the action.
return root.Parse(args).Invoke();
