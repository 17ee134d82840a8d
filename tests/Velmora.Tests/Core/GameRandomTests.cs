/*
 * Checks that GameRandom.Reseed fixes the sequence: twenty draws after seed 42 repeat exactly and
 * differ from those after seed 43.
 */
using Velmora.Platform.Core;
using Xunit;

namespace Velmora.Tests.Core;

public sealed class GameRandomTests
{
    [Fact]
    public void TheSameSeedReplaysTheSameDraws()
    {
        static int[] Draw(int seed)
        {
            GameRandom.Reseed(seed);
            return [.. Enumerable.Range(0, 20).Select(_ => GameRandom.Range(0, 1000))];
        }

        Assert.Equal(Draw(42), Draw(42));
        Assert.NotEqual(Draw(42), Draw(43));
    }
}
