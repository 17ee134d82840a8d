using System.Globalization;
using Velmora.Platform.Storage;
using Velmora.Util.Constants;
using Velmora.Util.Parameter;

namespace Velmora.Reliability;

/// <summary>One stored value the worker writes, in the order it writes them.</summary>
public readonly record struct SaveStep(int Index, string Key, string Value);

/// <summary>
/// The stream of progress changes a trial's worker saves, the same for one seed every time, so
/// the checker can replay it without the worker's help. It plays as the game would: a run raises
/// the play count and maybe the best distance, its reward is collected (sometimes tripled by a
/// video), the tutorial flags go down on the first plays, and the coins buy upgrades at the
/// master table's prices.
/// </summary>
public static class SavePlan
{
    /// <summary>The entries a trial checks: of the game's stored entries, those the player earned.</summary>
    public static readonly IReadOnlyList<StoredEntry> Checked = CheckedOf(GameWorld.StoredEntries);

    /// <summary>The keys a trial checks, with the value each reads as before anything was written.</summary>
    public static readonly IReadOnlyList<(string Key, string Default)> Keys = [.. Checked.Select(e => (e.Key, e.DefaultText))];

    /// <summary>The checked entries the player's load writes back, in this order, before the stream starts.</summary>
    public static readonly IReadOnlyList<StoredEntry> LoadWritten = [.. Checked.Where(e => e.SavedBy.Contains(SaveAction.LOAD))];

    public static readonly int LoadWrites = LoadWritten.Count;

    /// <summary>Of <paramref name="schema"/>, the entries whose loss would cost the player something earned.</summary>
    public static IReadOnlyList<StoredEntry> CheckedOf(IEnumerable<StoredEntry> schema) => [.. schema.Where(e => e.Role == StoredRole.Progress)];

    public static IEnumerable<SaveStep> Steps(int seed)
    {
        var rng = new Random(seed);
        var index = 0;
        SaveStep Step(string key, string value) => new(index++, key, value);
        static string Int(long v) => v.ToString(CultureInfo.InvariantCulture);

        // A fresh folder: the load writes the defaults back.
        foreach (var entry in LoadWritten) yield return Step(entry.Key, entry.DefaultText);

        long money = 0;
        int power = 1, speed = 1, earning = 1, plays = 1, stage = 1, best = 0;
        bool firstPlay = true, secondPlay = false;
        while (true)
        {
            // A run: a new best at its landing, then the play counted at its end.
            var distance = rng.Next(10, 60 + 4 * (power + speed));
            if (distance > best) yield return Step(KEY.MAX_POSITION, Int(best = distance));
            yield return Step(KEY.PLAY_COUNT, Int(++plays));
            if (plays % 5 == 0) yield return Step(KEY.LEVEL_COUNT, Int(++stage));

            // Its reward collected, a third of the time through a video at three times the coins.
            var reward = (long)distance * (20 + 10 * earning) * (rng.Next(3) == 0 ? 3 : 1);
            yield return Step(KEY.CURRENT_MONEY, Int(money += reward));
            if (firstPlay)
            {
                yield return Step(KEY.IS_FIRST_PLAY, "False");
                firstPlay = false;
                yield return Step(KEY.IS_SECOND_PLAY, "True");
                secondPlay = true;
            }
            else if (secondPlay)
            {
                yield return Step(KEY.IS_SECOND_PLAY, "False");
                secondPlay = false;
            }

            // Purchases while the coins reach a price: coins first, then the level, as the top screen does.
            for (var tries = rng.Next(4); tries > 0; tries--)
            {
                var which = rng.Next(3);
                var level = which switch { 0 => power, 1 => speed, _ => earning };
                if (level >= Datas.LAST_ROW) continue;
                var cost = Datas.GetCost(level);
                if (money < cost) continue;
                yield return Step(KEY.CURRENT_MONEY, Int(money -= cost));
                switch (which)
                {
                    case 0: yield return Step(KEY.POWER_LEVEL, Int(++power)); break;
                    case 1: yield return Step(KEY.SPEED_LEVEL, Int(++speed)); break;
                    default: yield return Step(KEY.EARNING_LEVEL, Int(++earning)); break;
                }
            }
        }
    }
}
