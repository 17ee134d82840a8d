/*
 * Checks that ProcessState.Reset clears static state that would otherwise leak from one test into
 * the next: each test dirties that state, resets it and reads it back.
 */
using Velmora.Platform.Core;
using Velmora.Platform.Device;
using Velmora.Platform.Input;
using Xunit;

namespace Velmora.Tests.Core;

public sealed class ProcessStateTests
{
    [Fact]
    public void ResetForgetsTheSeedTheInputModeAndTheDataFolder()
    {
        var folder = Path.Combine(Path.GetTempPath(), "velmora-reset-" + Guid.NewGuid().ToString("N"));
        var before = Environment.GetEnvironmentVariable(DataFolder.EnvironmentVariable);
        try
        {
            GameRandom.Reseed(9);
            Input.MouseIsFirstFinger = false;
            DataFolder.Use(folder);
            // The variable names a different folder from the one given to Use, so the path read
            // after the reset shows which of the two sources is in force.
            Environment.SetEnvironmentVariable(DataFolder.EnvironmentVariable, folder + "-env");

            ProcessState.Reset();

            Assert.Null(GameRandom.Seed);
            Assert.True(Input.MouseIsFirstFinger);
            Assert.Equal(Path.GetFullPath(folder + "-env"), DataFolder.Path);
        }
        finally
        {
            Environment.SetEnvironmentVariable(DataFolder.EnvironmentVariable, before);
            ProcessState.Reset();
            foreach (var d in new[] { folder, folder + "-env" })
                if (Directory.Exists(d)) Directory.Delete(d, recursive: true);
        }
    }

    private sealed class ForeignProbe : Component;

    [Fact]
    public void ResetForgetsComponentTypesRegisteredOutsideTheGameButKeepsTheGames()
    {
        ComponentTypes.RegisterAll();
        ComponentRegistry.Register<ForeignProbe>();

        ProcessState.Reset();

        // ForeignProbe is declared in the test assembly, so the reset must drop it, while Text,
        // registered by RegisterAll, has to survive the same call.
        Assert.False(ComponentRegistry.IsRegistered(nameof(ForeignProbe)));
        Assert.True(ComponentRegistry.IsRegistered("Text"));
    }
}
