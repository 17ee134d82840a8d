using Velmora.Desktop;
using Velmora.Platform.Core;
using Velmora.Tests.Fixtures;
using Xunit;

namespace Velmora.Tests.Desktop;

public sealed class FaultyComponentRunTests
{
    public sealed class Faulty : Behaviour
    {
        public static int Frames;
        protected internal override void OnFrame()
        {
            Frames++;
            if (Frames == 3) throw new InvalidOperationException("broken on purpose");
        }
    }

    [Fact]
    public void AHookThatThrowsIsLoggedTheRunGoesOnAndTheHeadlessExitCodeSaysSo()
    {
        using var res = new TempResources().Write("Scenes/Faulty.json", """{ "name": "F", "components": [ { "type": "Faulty" } ] }""");
        var dir = HostProcess.TempDir();
        ProcessState.Reset();
        ComponentTypes.RegisterAll();
        ComponentRegistry.Register<Faulty>();
        Resources.Root = res.Root;
        Faulty.Frames = 0;

        var code = Program.Run(new HostOptions { Headless = true, Scene = "Faulty", Frames = 10, DataDir = dir });

        Assert.Equal(Program.HookFailed, code);
        Assert.Equal(10, Faulty.Frames);
        Assert.Contains("Faulty.OnFrame on \"F\" failed", File.ReadAllText(Path.Combine(dir, LogSinks.FileName)), StringComparison.Ordinal);
    }
}
