/*
 * Checks that an exception in a component neither stops a headless run nor goes unnoticed. Two
 * behaviours fail in their third frame, one directly in its hook and one inside a reactive
 * subscriber. The test runs a one-object scene with either of them for ten frames, then checks the
 * exit code, the frames counted and the log file.
 */
using R3;
using Velmora.Desktop;
using Velmora.Platform.Core;
using Velmora.Tests.Fixtures;
using Xunit;

namespace Velmora.Tests.Desktop;

public sealed class FaultyComponentRunTests
{
    public sealed class Faulty : Behaviour
    {
        /// <summary>
        /// Static because the template builds the component and the test never holds the instance.
        /// The count therefore outlives a run and has to be zeroed before each.
        /// </summary>
        public static int Frames { get; set; }
        protected internal override void OnFrame()
        {
            Frames++;
            if (Frames == 3) throw new InvalidOperationException("broken on purpose");
        }
    }

    /// <summary>Throws in a reactive subscriber on its third frame; the hook itself returns normally.</summary>
    [System.Diagnostics.CodeAnalysis.SuppressMessage("Design", "CA1001", Justification = "The subject lives exactly as long as the test object.")]
    public sealed class FaultySubscriber : Behaviour
    {
        public static int Frames { get; set; }
        private readonly Subject<int> ticks = new();
        protected internal override void OnCreate() => ticks.Subscribe(n => { if (n == 3) throw new InvalidOperationException("subscriber broken on purpose"); });
        protected internal override void OnFrame() => ticks.OnNext(++Frames);
    }

    [Theory]
    [InlineData("Faulty", "Faulty.OnFrame on \"F\" failed")]
    [InlineData("FaultySubscriber", "a subscriber failed: System.InvalidOperationException: subscriber broken on purpose")]
    public void AFailureIsLoggedTheRunGoesOnAndTheHeadlessExitCodeSaysSo(string component, string logged)
    {
        // With two dollar signs only doubled braces mark a hole, so the single braces stay plain
        // JSON.
        using var res = new TempResources().Write("Scenes/Faulty.json", $$"""{ "name": "F", "components": [ { "type": "{{component}}" } ] }""");
        var dir = HostProcess.TempDir();
        Faulty.Frames = 0;
        FaultySubscriber.Frames = 0;

        var code = TestGame.Run(new HostOptions { Headless = true, Scene = "Faulty", Frames = 10, DataDir = dir }, res.Root, static () =>
        {
            ComponentRegistry.Register<Faulty>();
            ComponentRegistry.Register<FaultySubscriber>();
        });

        Assert.Equal(Program.HookFailed, code);
        // The scene holds just one of the two components, so the other count stays 0. A sum of 10
        // shows that the seven frames after the failing third one still reached the component.
        Assert.Equal(10, Faulty.Frames + FaultySubscriber.Frames);
        Assert.Contains(logged, File.ReadAllText(Path.Combine(dir, LogSinks.FileName)), StringComparison.Ordinal);
    }
}
