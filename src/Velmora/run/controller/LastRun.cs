using Velmora.Platform.Hosting;

namespace Velmora.Controller;

/// <summary>What the last finished run came to, kept for the process so reports can read it after the scene reloads.</summary>
public static class LastRun
{
    private static readonly HostLocal<Result?> Last = new(static () => null);

    public static Result? Current => Last.Value;

    public static void Record(int stage, int? shownDistance, int turns, int reward, bool won, bool newBest, IReadOnlyList<Model.BeatenRecord>? beaten = null, int? openedHill = null) =>
        Last.Value = new Result(stage, shownDistance, turns, reward, won, newBest) { Beaten = beaten ?? [], OpenedHill = openedHill };

    /// <param name="Stage">The stage number played (1 to 3).</param>
    /// <param name="ShownDistance">The metres the distance text last showed; null when it never showed any.</param>
    /// <param name="Turns">Full turns counted in the air.</param>
    /// <param name="Reward">The reward computed for the run, before a lost run's quarter.</param>
    /// <param name="Won">The run counted as won.</param>
    /// <param name="NewBest">Its landing stored a new best distance.</param>
    public sealed record Result(int Stage, int? ShownDistance, int Turns, int Reward, bool Won, bool NewBest)
    {
        /// <summary>The records the run set, with what each beat.</summary>
        public IReadOnlyList<Model.BeatenRecord> Beaten { get; init; } = [];

        /// <summary>The hill its landing's best opened, or null.</summary>
        public int? OpenedHill { get; init; }
    }
}
