using BenchmarkDotNet.Attributes;
using Velmora.Manager;
using Velmora.Model;
using Velmora.Platform.Core;
using Velmora.Platform.Storage;
using Velmora.Util.Parameter;
using Velmora.Platform.Hosting;

namespace Velmora.Bench;

/// <summary>
/// The cost of one progress setter (encrypt and atomic save of the whole preference file) against
/// the bare atomic save of a file of the same size, and of a price lookup in the master data.
/// </summary>
[MemoryDiagnoser]
public class ProgressBenchmarks
{
    private string folder = "";
    private string barePath = "";
    private byte[] prefsBytes = [];
    private Player player = null!;
    private int level;

    [GlobalSetup]
    public void Setup()
    {
        // On the machine's disk beside the binaries, not in a RAM folder, so the flush is real.
        folder = Path.Combine(AppContext.BaseDirectory, "bench-data-" + Guid.NewGuid().ToString("N"));
        GameWorld.Create(GameHostOptions.Headless(seed: 1) with { DataFolder = folder });

        var manager = new GameObject("PlayerDataManager").AddComponent<PlayerDataManager>();
        var holder = new GameObject("Player");
        holder.Transform.SetParent(manager.Transform, keepWorld: false);
        player = holder.AddComponent<Player>();
        manager.Player = player;
        player.Money = 123_456_789;

        prefsBytes = File.ReadAllBytes(Path.Combine(folder, Preferences.FileName));
        barePath = Path.Combine(folder, "bare.json");
        _ = Datas.GetCost(1);
    }

    [GlobalCleanup]
    public void Cleanup() => Directory.Delete(folder, recursive: true);

    [Benchmark(Baseline = true)]
    public void BareAtomicSave() => AtomicFile.Write(barePath, prefsBytes);

    [Benchmark]
    public void PlayerSetter() => player.LevelPower = level = level >= 999 ? 1 : level + 1;
}

/// <summary>Price lookups: one index into the rows and one parse of a cell.</summary>
[MemoryDiagnoser]
public class MasterDataBenchmarks
{
    private int level;

    [GlobalSetup]
    [System.Diagnostics.CodeAnalysis.SuppressMessage("Performance", "CA1822", Justification = "The benchmark runner calls its setup on the benchmark instance.")]
    public void Setup()
    {
        GameWorld.Create(GameHostOptions.Headless(seed: 1));
        _ = Datas.GetCost(1);
    }

    [Benchmark]
    public int GetCost() => Datas.GetCost(level = level >= 999 ? 1 : level + 1);
}
