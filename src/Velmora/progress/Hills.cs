using Velmora.Platform.Storage;
using Velmora.Run;
using Velmora.Util.Constants;

namespace Velmora.Model;

/// <summary>
/// The three hills: hill n plays the stage "Stage_n". Hill 1 is always open; each later hill opens
/// once the best safe landing on the hill before it reaches that hill's distance, in the metres
/// the run shows. Each hill keeps its own best (hill 1's under "MAX_POSITION", so older saves
/// keep theirs), and the hill the player chose is stored once two are open.
/// </summary>
public static class Hills
{
    public const int COUNT = 3;

    /// <summary>The metres the distance text counts from, the lip's: a root at z = 200 shows 0 m.</summary>
    public const int SHOWN_FROM_Z = (int)HillProfile.LipZ;

    // Shown metres on hill n - 1 that open hill n (index n), chosen with the balance simulator: a
    // player of middling timing opens hill 2 after about 45 runs and hill 3 about 50 runs later.
    private static readonly int[] UnlockMetres = [0, 0, 70, 105];

    /// <summary>The shown metres of the best on the hill before <paramref name="hill"/> that open it; 0 for hill 1.</summary>
    public static int UnlockDistance(int hill) => UnlockMetres[Checked(hill)];

    /// <summary>The stored entry of <paramref name="hill"/>'s best: the root's z of its best safe landing, truncated; 0 before any.</summary>
    public static StoredInt BestEntry(int hill) => Checked(hill) switch
    {
        1 => ProgressSchema.MaxPosition,
        2 => ProgressSchema.MaxPosition2,
        _ => ProgressSchema.MaxPosition3,
    };

    /// <summary>The stored best z of <paramref name="hill"/>; 0 before any safe landing there.</summary>
    public static int Best(int hill) => BestEntry(hill).Load();

    /// <summary>The best as the run showed it, in metres past the lip; null before any safe landing.</summary>
    public static int? BestMetres(int hill) => ShownMetres(Best(hill));

    /// <summary>A stored best z in shown metres; null for 0, which no landing stores.</summary>
    public static int? ShownMetres(int bestZ) => bestZ > 0 ? bestZ - SHOWN_FROM_Z : null;

    /// <summary>True when a best of <paramref name="bestZ"/> on the hill before <paramref name="hill"/> opens it.</summary>
    public static bool Opens(int hill, int bestZ) => hill == 1 || ShownMetres(bestZ) >= UnlockDistance(hill);

    /// <summary>Hill 1 always; a later hill when the hill before it is open and its best reaches the distance.</summary>
    public static bool IsOpen(int hill) => Checked(hill) == 1 || (IsOpen(hill - 1) && Opens(hill, Best(hill - 1)));

    /// <summary>How many hills are open: they open in order, so these are hills 1 to this.</summary>
    public static int OpenCount
    {
        get
        {
            var open = 1;
            while (open < COUNT && IsOpen(open + 1)) open++;
            return open;
        }
    }

    /// <summary>The hill the player chose, 1 when none was chosen; a hill that is not open counts as the highest open one.</summary>
    public static int Chosen => Math.Clamp(ProgressSchema.ChosenHill.Load(), 1, OpenCount);

    /// <summary>Stores <paramref name="hill"/> as the chosen one; false, storing nothing, when it is not open.</summary>
    public static bool Choose(int hill)
    {
        if (hill < 1 || hill > COUNT || !IsOpen(hill)) return false;
        ProgressSchema.ChosenHill.Save(hill);
        return true;
    }

    /// <summary>
    /// The stage a run plays: while only hill 1 is open, the stage counter's (1 to 3 as stored, one
    /// of the three at random above 3, drawn by <paramref name="random"/>); once two are open, the chosen hill.
    /// </summary>
    public static int StageToPlay(int levelCount, Func<int> random) =>
        OpenCount > 1 ? Chosen : levelCount > COUNT ? random() : levelCount;

    /// <summary>
    /// Stores a new best z on <paramref name="hill"/>; when it opens the next hill, that hill is
    /// chosen too, so the next run plays it. Returns the hill it opened, or null.
    /// </summary>
    public static int? StoreBest(int hill, int bestZ)
    {
        var openBefore = OpenCount;
        BestEntry(hill).Save(bestZ);
        var openAfter = OpenCount;
        if (openAfter <= openBefore) return null;
        ProgressSchema.ChosenHill.Save(openAfter);
        return openAfter;
    }

    private static int Checked(int hill) =>
        hill is >= 1 and <= COUNT ? hill : throw new ArgumentOutOfRangeException(nameof(hill), hill, "hills are numbered 1 to 3");
}
