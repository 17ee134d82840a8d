namespace Velmora.Platform.Core;

/// <summary>
/// The one random source of the game. Every random draw goes through it, so seeding it
/// replays a session exactly.
/// </summary>
public static class GameRandom
{
    private static Random random = new(Environment.TickCount);
    private static int streams;

    static GameRandom() => ProcessState.Register(static () =>
    {
        Seed = null;
        random = new Random(Environment.TickCount);
        streams = 0;
    });

    public static int? Seed { get; private set; }

    public static void Reseed(int seed)
    {
        Seed = seed;
        random = new Random(seed);
        streams = 0;
    }

    /// <summary>
    /// A random stream of its own for an effect (a particle emitter): the n-th stream after a seed is the
    /// same on every run with that seed, and drawing from it leaves the game's own draws untouched.
    /// </summary>
    public static Random NewStream()
    {
        streams++;
        if (Seed is not { } seed) return new Random(HashCode.Combine(Environment.TickCount, streams));
        // A fixed mix, not HashCode (randomised per process), so a seed replays across runs.
        unchecked { return new Random((seed * 486187739) ^ (streams * 16777619)); }
    }

    /// <summary>An integer in [min, maxExclusive).</summary>
    public static int Range(int min, int maxExclusive) => random.Next(min, maxExclusive);

    /// <summary>A float in [min, max].</summary>
    public static float Range(float min, float max) => min + (float)random.NextDouble() * (max - min);

    /// <summary>A float in [0, 1).</summary>
    public static float Value() => (float)random.NextDouble();
}
