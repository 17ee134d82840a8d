/*
 * Turns a command line into one release step: each block below declares its arguments and options,
 * wraps them in a command, gives it an action and hangs it on the root, and the last line parses
 * the arguments and runs the action they select. The actions hold little logic. They hand their
 * values to the helper classes, print findings to standard output and failures to standard error,
 * and return the process's exit code, 0 for a pass and 1 for a failed check. The commands share no
 * state, but parts needs an archive already packed, and compressed if it is a .tar.xz.
 */
using System.CommandLine;
using System.Globalization;
using Velmora.Release;

// The release script's helpers, the same on Linux, Windows and macOS: deterministic archives, the
// parts' budgets, the systems the built files need, and the smoke play's comparison.
var root = new RootCommand("Velmora's release helpers (tools/release.sh calls them)");

var packFolder = new Argument<string>("folder") { Description = "The folder to pack; its name is the archive's top entry" };
var packArchive = new Argument<string>("archive") { Description = "The archive to write: NAME.zip, or NAME.tar (compress it with xz)" };
var packTime = new Option<long>("--time") { Description = "Seconds since 1970 every entry is dated by (the commit's time)", Required = true };
var pack = new Command("pack", "Packs a folder the same way from any checkout and clock") { packFolder, packArchive, packTime };
pack.SetAction(p =>
{
    // The name's ending picks the format, and a .tar is written uncompressed, so xz has to run on
    // it afterwards. The seconds become a UTC time: 0 dates the entries 1970-01-01 00:00.
    DeterministicArchive.Write(p.GetValue(packFolder)!, p.GetValue(packArchive)!, DateTimeOffset.FromUnixTimeSeconds(p.GetValue(packTime)));
    return 0;
});
root.Subcommands.Add(pack);

var partsFolder = new Argument<string>("folder") { Description = "The folder the archive was packed from" };
var partsArchive = new Argument<string>("archive") { Description = "The archive (.zip or .tar.xz)" };
var enforce = new Option<bool>("--enforce") { Description = "Fail when a part or the archive is over its budget" };
var parts = new Command("parts", "The compressed size of each part of an archive, against its budget") { partsFolder, partsArchive, enforce };
parts.SetAction(p =>
{
    var archive = p.GetValue(partsArchive)!;
    // This ending test must stay the same as the one in ArchiveParts.For, or sizes from one
    // compressor would be held against the other's budgets. The parts are compressed afresh from
    // the folder, each apart from the others, so their sum need not equal the archive's length.
    var sizes = ArchiveParts.Measure(p.GetValue(partsFolder)!, xz: archive.EndsWith(".xz", StringComparison.Ordinal));
    // A size equal to its budget passes: 3,500,000 bytes of program fit a .tar.xz, one more byte
    // does not.
    var over = ArchiveParts.Report(ArchiveParts.For(archive), sizes, new FileInfo(archive).Length, Console.Out);
    if (over.Count == 0) return 0;
    Console.Error.WriteLine($"release: {Path.GetFileName(archive)} is over its budget: {string.Join(", ", over)}");
    // Without --enforce an overrun is still reported on standard error, but the exit code stays 0.
    return p.GetValue(enforce) ? 1 : 0;
});
root.Subcommands.Add(parts);

var glibcFolder = new Argument<string>("folder") { Description = "A folder of Linux programs and libraries" };
var glibcMax = new Option<string>("--at-most") { Description = "Fail when a file needs a newer C library than this (x.y)", Required = true };
var glibc = new Command("glibc-floor", "The newest C library version the folder's ELF files need") { glibcFolder, glibcMax };
glibc.SetAction(p =>
{
    var stated = Version.Parse(p.GetValue(glibcMax)!);
    // A null result, when no ELF file needs a GLIBC_ version, fails the pattern and enters the
    // block; otherwise floor and file are set for the lines after it.
    if (ElfVersions.GlibcFloorOf(p.GetValue(glibcFolder)!) is not var (floor, file))
    {
        Console.WriteLine("  needs no versioned C library");
        return 0;
    }
    Console.WriteLine($"  needs glibc {floor.ToString(2)} ({file})");
    // Versions compare number by number, so 2.9 is older than 2.34, which a text comparison would
    // reverse.
    if (floor <= stated) return 0;
    Console.Error.WriteLine($"release: {file} needs glibc {floor.ToString(2)}, newer than the {stated.ToString(2)} README states");
    return 1;
});
root.Subcommands.Add(glibc);

var macFolder = new Argument<string>("app") { Description = "An .app bundle" };
var mac = new Command("macos-floor", "Fails when a library in the bundle needs a newer macOS than its Info.plist states") { macFolder };
mac.SetAction(p =>
{
    var app = p.GetValue(macFolder)!;
    var plist = Path.Combine(app, "Contents", "Info.plist");
    // A bare "12" in the plist comes back as 12.0, which gives ToString(2) below the two parts it
    // needs.
    var stated = InfoPlist.MinimumSystemVersion(File.ReadAllText(plist));
    var newer = MachOVersions.NewerThan(app, stated);
    Console.WriteLine($"  Info.plist states macOS {stated.ToString(2)}; {(newer.Count == 0 ? "every program and library runs there" : string.Join("; ", newer))}");
    if (newer.Count == 0) return 0;
    Console.Error.WriteLine($"release: {Path.GetFileName(app)} holds files that need a newer macOS than its Info.plist states");
    return 1;
});
root.Subcommands.Add(mac);

var exeFile = new Argument<string>("exe") { Description = "A Windows executable" };
var exeProduct = new Option<string>("--product") { Description = "The name it must carry", Required = true };
var exeVersion = new Option<string>("--version") { Description = "The version it must carry", Required = true };
var exe = new Command("windows-version", "Fails unless the executable's version resource carries the game's name and version") { exeFile, exeProduct, exeVersion };
exe.SetAction(p =>
{
    var missing = VersionResource.Missing(File.ReadAllBytes(p.GetValue(exeFile)!), p.GetValue(exeProduct)!, p.GetValue(exeVersion)!);
    if (missing.Count == 0)
    {
        Console.WriteLine($"  the version resource names {p.GetValue(exeProduct)} {p.GetValue(exeVersion)}");
        return 0;
    }
    Console.Error.WriteLine($"release: {Path.GetFileName(p.GetValue(exeFile))}'s version resource lacks {string.Join(", ", missing)}");
    return 1;
});
root.Subcommands.Add(exe);

var unpackArchive = new Argument<string>("archive") { Description = "A .zip archive" };
var unpackFolder = new Argument<string>("folder") { Description = "The folder to unpack it into" };
var unpack = new Command("unpack", "Unpacks a zip with its executable bits, on any system (Git Bash has no unzip)") { unpackArchive, unpackFolder };
unpack.SetAction(p =>
{
    // On Linux and macOS, extraction restores the modes that WriteZip stored in each entry's
    // attributes. Files of the same name are replaced, while others already in the folder stay.
    System.IO.Compression.ZipFile.ExtractToDirectory(p.GetValue(unpackArchive)!, p.GetValue(unpackFolder)!, overwriteFiles: true);
    return 0;
});
root.Subcommands.Add(unpack);

var reference = new Argument<string>("reference") { Description = "The folder with the reference build's flight.json and state.json" };
var candidate = new Argument<string>("candidate") { Description = "The folder with this build's" };
var sameIsa = new Option<bool>("--same-instruction-set") { Description = "Both builds compute on the same instruction set: the dumps must be byte-equal" };
var compare = new Command("compare-dumps", "Compares a smoke-played first jump with the reference build's") { reference, candidate, sameIsa };
compare.SetAction(p =>
{
    // The flag adds the byte comparison; the run's fields are compared with or without it, once
    // the dumps have shown no difference. A missing dump counts as a difference.
    var differences = DumpComparison.Differences(p.GetValue(reference)!, p.GetValue(candidate)!, p.GetValue(sameIsa));
    foreach (var d in differences) Console.Error.WriteLine("release: " + d);
    if (differences.Count > 0) return 1;
    Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  the first jump agrees with the reference ({(p.GetValue(sameIsa) ? "byte for byte" : $"turns, outcome, reward and new best; distances within {DumpComparison.DistanceTolerance} m")})"));
    return 0;
});
root.Subcommands.Add(compare);

// Arguments that don't parse, such as a missing required option, end in an error and a nonzero
// code without running an action.
return root.Parse(args).Invoke();
