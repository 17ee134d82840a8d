using System.Diagnostics;

namespace Velmora.Tests.Desktop;

/// <summary>Runs the built desktop host (or another program built beside the tests) as its own process, the way a player or a script would.</summary>
internal static class HostProcess
{
    public const string HostDll = "Velmora.Desktop.dll";

    public static (int ExitCode, string Output, string Error) Run(TimeSpan timeout, params string[] args) => Run(timeout, null, args);

    /// <summary>Runs the host with some environment variables changed (a null value removes one).</summary>
    public static (int ExitCode, string Output, string Error) Run(TimeSpan timeout, IDictionary<string, string?>? env, params string[] args) =>
        RunProgram(HostDll, timeout, env, args);

    /// <summary>Runs one of the programs built beside the tests (the host, a tool, a benchmark) to its end.</summary>
    public static (int ExitCode, string Output, string Error) RunProgram(string dll, TimeSpan timeout, IDictionary<string, string?>? env, params string[] args) =>
        RunToEnd(StartInfo(dll, args, env), timeout);

    /// <summary>Runs a process to its end, reading both pipes; one that overruns <paramref name="timeout"/> is killed with its children.</summary>
    public static (int ExitCode, string Output, string Error) RunToEnd(ProcessStartInfo psi, TimeSpan timeout)
    {
        using var p = Process.Start(psi)!;
        var output = p.StandardOutput.ReadToEndAsync();
        var error = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(timeout))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException($"{psi.FileName} {string.Join(' ', psi.ArgumentList)} did not finish within {timeout}");
        }
        return (p.ExitCode, output.Result, error.Result);
    }

    /// <summary>How to start <paramref name="dll"/> from the tests' folder, its output and errors piped back.</summary>
    public static ProcessStartInfo StartInfo(string dll, IEnumerable<string> args, IDictionary<string, string?>? env = null)
    {
        var psi = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = AppContext.BaseDirectory,
        };
        psi.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, dll));
        foreach (var a in args) psi.ArgumentList.Add(a);
        if (env != null)
            foreach (var (k, v) in env)
                if (v == null) psi.Environment.Remove(k);
                else psi.Environment[k] = v;
        return psi;
    }

    public static string TempDir()
    {
        var dir = Path.Combine(Path.GetTempPath(), "velmora-host-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        return dir;
    }
}
