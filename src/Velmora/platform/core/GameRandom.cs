namespace Velmora.Platform.Core;

/// <summary>
/// The one random source of the game. Every random draw goes through it, so seeding it
/// replays a session exactly.
/// </summary>
public static class GameRandom
{
    private static Random random = new(Environment.TickCount);

    public static int? Seed { get; private set; }

    public static void Reseed(int seed)
    {
        Seed = seed;
        random = new Random(seed);
    }

    /// <summary>An integer in [min, maxExclusive).</summary>
    public static int Range(int min, int maxExclusive) => random.Next(min, maxExclusive);

    /// <summary>A float in [min, max].</summary>
    public static float Range(float min, float max) => min + (float)random.NextDouble() * (max - min);

    /// <summary>A float in [0, 1).</summary>
    public static float Value() => (float)random.NextDouble();
}
