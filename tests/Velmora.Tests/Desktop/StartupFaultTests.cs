/*
 * Starts the host with a data folder it cannot use, or without its build configuration, and checks
 * the exit code and the error text. The data folder tests launch a separate process through
 * HostProcess.Run and read its error output, giving the folder as an argument or through the
 * environment. The build configuration test calls TestGame.Run inside the test process, so it
 * swaps Console.Error to catch the message. Temporary folders are deleted in finally blocks, so a
 * failed assertion leaves none behind.
 */
using Velmora.Desktop;
using Velmora.Tests.Fixtures;
using Xunit;

namespace Velmora.Tests.Desktop;

/// <summary>Start-up inputs the player or a packager can get wrong: each stops with exit code 2 and a message naming the path.</summary>
public sealed class StartupFaultTests
{
    /// <summary>
    /// Each row holds a label, a function that prepares the bad path under a given root and returns
    /// it, and the words expected right after that path in the message. The function runs inside
    /// the test, so its files land in that test's own root.
    /// </summary>
    public static TheoryData<string, Func<string, string>, string> BadDataFolders
    {
        get
        {
            var cases = new TheoryData<string, Func<string, string>, string>
            {
                { "a file", root => { var f = Path.Combine(root, "file"); File.WriteAllText(f, "x"); return f; }, "is a file" },
                // Root may write anywhere, so "cannot be created" is a folder under a regular file.
                { "under a file", root => { var f = Path.Combine(root, "file"); File.WriteAllText(f, "x"); return Path.Combine(f, "data"); }, "cannot be created" },
            };
            // A folder that exists but takes no files, even from root.
            if (OperatingSystem.IsLinux()) cases.Add("takes no files", _ => "/proc", "cannot be written");
            return cases;
        }
    }

    [Theory]
    [MemberData(nameof(BadDataFolders))]
    public void A_data_folder_that_cannot_hold_saves_stops_the_host_with_a_message(string name, Func<string, string> make, string says)
    {
        _ = name;
        var root = HostProcess.TempDir();
        try
        {
            var dataDir = make(root);
            var (code, _, error) = HostProcess.Run(TimeSpan.FromSeconds(60), "--headless", "--frames", "1", "--data-dir", dataDir);
            Assert.Equal(Program.BadInput, code);
            Assert.Contains($"data folder {dataDir} {says}", error, StringComparison.Ordinal);
            // .NET reports an escaped exception as "Unhandled exception", so this tells a handled
            // refusal from a crash.
            Assert.DoesNotContain("Unhandled", error, StringComparison.OrdinalIgnoreCase);
        }
        finally
        {
            // Deletes root rather than dataDir, which is /proc in the Linux row.
            Directory.Delete(root, recursive: true);
        }
    }

    [Fact]
    public void A_data_folder_from_the_environment_is_checked_too()
    {
        var root = HostProcess.TempDir();
        try
        {
            var file = Path.Combine(root, "file");
            File.WriteAllText(file, "x");
            var env = new Dictionary<string, string?> { ["VELMORA_DATA_DIR"] = file };
            // No --data-dir is passed, so the folder can only come from the variable.
            var (code, _, error) = HostProcess.Run(TimeSpan.FromSeconds(60), env, "--headless", "--frames", "1");
            Assert.Equal(Program.BadInput, code);
            Assert.Contains($"data folder {file} is a file", error, StringComparison.Ordinal);
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }

    [Fact]
    public void A_missing_build_configuration_stops_the_host_with_its_path()
    {
        using var res = new TempResources().Write("Scenes/Empty.json", """{ "objects": [] }""");
        File.Delete(Path.Combine(res.Root, "BuildConfig.json"));
        var dir = HostProcess.TempDir();
        var error = new StringWriter();
        var before = Console.Error;
        Console.SetError(error);
        int code;
        try
        {
            code = TestGame.Run(new HostOptions { Headless = true, Scene = "Empty", Frames = 1, DataDir = dir }, res.Root);
        }
        finally
        {
            // Console.Error is shared by the whole process, so it is put back even when the run
            // throws.
            Console.SetError(before);
            Directory.Delete(dir, recursive: true);
        }
        Assert.Equal(Program.BadInput, code);
        Assert.Contains(Path.Combine(res.Root, "BuildConfig.json"), error.ToString(), StringComparison.Ordinal);
    }
}
