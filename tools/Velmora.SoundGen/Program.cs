/*
 * Renders the effects and then the music one at a time, converting each to PCM, writing its WAV
 * and printing a line of measurements. An exception ends the run, leaving the clips already
 * written in place.
 */
using System.Globalization;
using Velmora.Platform.Audio;
using Velmora.Platform.Storage;
using Velmora.SoundGen;

// Synthesizes every sound of the game and writes them as 16-bit mono WAVs into the resources; run again after a change.
//   dotnet run --project tools/Velmora.SoundGen [-- OUTPUT_FOLDER]
var output = args.Length > 0 ? Path.GetFullPath(args[0]) : Path.Combine(RepositoryRoot(), "src", "Velmora", "resources", "Sounds");
Directory.CreateDirectory(output);
long total = 0;
foreach (var clip in Effects.All.Concat(Music.All))
{
    // The levels printed below come from these floats, before ToPcm clamps them, so a peak above
    // 1.00 there means the WAV was clipped.
    var samples = clip.Make(clip.Rate);
    var file = WavFormat.Write(Dsp.ToPcm(samples), clip.Rate);
    AtomicFile.Write(Path.Combine(output, clip.Name + ".wav"), file);
    total += file.Length;
    Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
        $"{clip.Name + ".wav",-22} {clip.Rate,6} Hz {(double)samples.Length / clip.Rate,5:0.00} s  peak {Levels.Peak(samples):0.00}  rms {Levels.Rms(samples):0.000}"));
}
Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{total / 1024.0:0} KiB in {output}"));

// Climbs from the current folder to the drive root, then from the program's own folder; the first
// folder holding the solution wins.
static string RepositoryRoot()
{
    foreach (var start in new[] { Environment.CurrentDirectory, AppContext.BaseDirectory })
        for (var dir = new DirectoryInfo(start); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Velmora.sln"))) return dir.FullName;
    throw new InvalidOperationException("Velmora.sln not found above the current folder; pass the output folder as the argument");
}
