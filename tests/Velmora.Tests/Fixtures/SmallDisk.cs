using System.Diagnostics;
using Xunit;

namespace Velmora.Tests.Fixtures;

/// <summary>
/// A small tmpfs mounted for one test, to fill up for real: a full disk is a fault no fake stands
/// in for. Mounting needs root (or the capability); where it is refused the test is skipped.
/// </summary>
internal sealed class SmallDisk : IDisposable
{
    public SmallDisk(int kilobytes = 256)
    {
        Folder = Path.Combine(Path.GetTempPath(), "velmora-disk-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Folder);
        if (Run("mount", "-t", "tmpfs", "-o", $"size={kilobytes}k", "tmpfs", Folder) != 0)
            throw new InvalidOperationException($"tmpfs cannot be mounted on {Folder}");
    }

    public string Folder { get; }

    /// <summary>Fills what is left of the disk; the returned file is the filler, to delete for room again.</summary>
    public string Fill()
    {
        var filler = Path.Combine(Folder, "filler");
        using var f = new FileStream(filler, FileMode.Append);
        var block = new byte[4096];
        try
        {
            while (true) f.Write(block);
        }
        catch (IOException)
        {
            // Full.
        }
        return filler;
    }

    /// <summary>True when this process may mount a tmpfs.</summary>
    public static bool Available { get; } = Probe();

    private static bool Probe()
    {
        if (!OperatingSystem.IsLinux()) return false;
        try
        {
            using var disk = new SmallDisk(64);
            return true;
        }
        catch (Exception e) when (e is InvalidOperationException or System.ComponentModel.Win32Exception)
        {
            return false;
        }
    }

    public void Dispose()
    {
        Run("umount", "-l", Folder);
        try { Directory.Delete(Folder, recursive: true); } catch (IOException) { }
    }

    private static int Run(string file, params string[] args)
    {
        var psi = new ProcessStartInfo(file) { RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        p.WaitForExit();
        return p.ExitCode;
    }
}

/// <summary>A test that fills a real small disk: skipped, saying why, where no tmpfs can be mounted.</summary>
public sealed class SmallDiskFactAttribute : FactAttribute
{
    public SmallDiskFactAttribute()
    {
        if (!SmallDisk.Available) Skip = "a small tmpfs cannot be mounted here (needs root or CAP_SYS_ADMIN), so no disk can be filled";
    }
}
