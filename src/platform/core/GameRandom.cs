namespace Velmora.Platform.Core;

/// <summary>
/// The one random source of the game. Every random draw goes through it, so seeding it
/// replays a session exactly.
/// </summary>
public static class GameRandom
{
    // Each host starts unseeded; the host seeds it from its options.
    private static readonly Hosting.HostLocal<Source> Current = new(static () => new Source(null, new Random(Environment.TickCount)));

    public static int? Seed => Current.Value.Seed;

    public static void Reseed(int seed) => Current.Value = new Source(seed, new Random(seed));

    /// <summary>
    /// A random stream of its own for an effect (a particle emitter): the n-th stream after a seed is the
    /// same on every run with that seed, and drawing from it leaves the game's own draws untouched.
    /// </summary>
    public static Random NewStream()
    {
        var source = Current.Value;
        var streams = ++source.Streams;
        if (source.Seed is not { } seed) return new Random(HashCode.Combine(Environment.TickCount, streams));
        // A fixed mix, not HashCode (randomised per process), so a seed replays across runs.
        unchecked { return new Random((seed * 486187739) ^ (streams * 16777619)); }
    }

    /// <summary>An integer in [min, maxExclusive).</summary>
    public static int Range(int min, int maxExclusive) => Current.Value.Random.Next(min, maxExclusive);

    /// <summary>A float in [min, max].</summary>
    public static float Range(float min, float max) => min + (float)Current.Value.Random.NextDouble() * (max - min);

    /// <summary>A float in [0, 1).</summary>
    public static float Value() => (float)Current.Value.Random.NextDouble();

    private sealed class Source(int? seed, Random random)
    {
        public int? Seed { get; } = seed;
        public Random Random { get; } = random;
        public int Streams { get; set; }
    }
}
