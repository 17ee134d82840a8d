using System.Runtime.CompilerServices;
using Jitter2.Collision;

namespace Velmora.Platform.Physics;

/// <summary>
/// The broad phase widens each moving body's box by a random share, drawn from a generator that
/// the physics library seeds from the clock. Which pairs it then reports, and in which order the
/// contacts are solved, differs from one process to the next, and so do the last bits of every
/// position: the same seed and input gave landings a metre apart. A fixed seed makes a run repeat.
/// </summary>
internal static class BroadphaseSeed
{
    public const int Seed = 20261224;

    public static void Fix(DynamicTree tree) => TreeRandom(tree) = new Random(Seed);

    // Reached by name at compile time, so trimming and native builds keep it.
    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "random")]
    private static extern ref Random TreeRandom(DynamicTree tree);
}
