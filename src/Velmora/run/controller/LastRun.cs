using Velmora.Platform.Core;

namespace Velmora.Controller;

/// <summary>What the last finished run came to, kept for the process so reports can read it after the scene reloads.</summary>
public static class LastRun
{
    static LastRun() => ProcessState.Register(static () => Current = null);

    public static Result? Current { get; private set; }

    public static void Record(int stage, int? shownDistance, int turns, int reward, bool won, bool newBest) =>
        Current = new Result(stage, shownDistance, turns, reward, won, newBest);

    /// <param name="ShownDistance">The metres the distance text last showed; null when it never showed any.</param>
    /// <param name="Turns">Full turns counted in the air.</param>
    public sealed record Result(int Stage, int? ShownDistance, int Turns, int Reward, bool Won, bool NewBest);
}
