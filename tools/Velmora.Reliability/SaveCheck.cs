namespace Velmora.Reliability;

/// <summary>Judges what a restart loaded against the saves the worker planned and acknowledged.</summary>
public static class SaveCheck
{
    /// <summary>
    /// The saves that may have reached the disk are the <paramref name="acknowledged"/> ones and at
    /// most the one in flight (during the load's write-backs, any of them). Each key must read as its
    /// value after one of those counts of saves, and the whole state as the state after one count.
    /// </summary>
    public static List<string> Check(IReadOnlyList<SaveStep> plan, int acknowledged, IReadOnlyDictionary<string, string> loaded)
    {
        var failures = new List<string>();
        var most = Math.Max(acknowledged + 1, SavePlan.LoadWrites);
        if (plan.Count < most) throw new ArgumentException($"the plan holds {plan.Count} saves; {most} are needed", nameof(plan));

        var states = new List<Dictionary<string, string>>();
        var state = SavePlan.Keys.ToDictionary(k => k.Key, k => k.Default, StringComparer.Ordinal);
        for (var j = 0; j <= most; j++)
        {
            if (j >= acknowledged) states.Add(new Dictionary<string, string>(state, StringComparer.Ordinal));
            if (j < most) state[plan[j].Key] = plan[j].Value;
        }

        foreach (var (key, _) in SavePlan.Keys)
        {
            if (!loaded.TryGetValue(key, out var value))
            {
                failures.Add($"{key} was not reported by the restart");
                continue;
            }
            if (states.Any(s => s[key] == value)) continue;
            // The value before any save counts as written: reading it back means the saves since were lost.
            var written = SavePlan.Keys.Any(k => k.Key == key && k.Default == value) || plan.Take(most).Any(s => s.Key == key && s.Value == value);
            failures.Add(written
                ? $"{key} lost its acknowledged value: loaded {value}, the last acknowledged is {states[0][key]}"
                : $"{key} loaded as {value}, which was never written (the last acknowledged is {states[0][key]})");
        }
        if (failures.Count == 0 && !states.Any(s => s.All(kv => loaded[kv.Key] == kv.Value)))
            failures.Add("the values loaded are not the state after any one save: " + string.Join(", ", loaded.Select(kv => kv.Key + "=" + kv.Value)));
        return failures;
    }
}
