using Velmora.Platform.Core;

namespace Velmora.Platform.Animation;

/// <summary>One edge of an animator's state graph: in <see cref="From"/> ("*" = any state), <see cref="Trigger"/> leads to <see cref="To"/>.</summary>
public sealed record AnimatorTransition(string From, string Trigger, string To);

/// <summary>A trigger as the animator handled it: the state it found and the state it left it in (equal when nothing matched).</summary>
public readonly record struct AnimatorLogEntry(int Frame, string Trigger, string From, string To)
{
    public bool Changed => From != To;
    public override string ToString() => Changed ? $"{Frame}: {Trigger} {From} -> {To}" : $"{Frame}: {Trigger} ignored in {From}";
}

/// <summary>
/// A state machine driven by named triggers. Triggers set during a frame are applied in the
/// animator phase, after every behaviour's frame hook, in the order they were set. Characters
/// pose themselves from <see cref="CurrentState"/> and <see cref="NormalizedTime"/>.
/// </summary>
[TemplateComponent]
public sealed class Animator : Component
{
    /// <summary>Triggers remembered in <see cref="Log"/>; older entries are dropped.</summary>
    public const int LogCapacity = 256;

    private readonly List<string> pending = [];
    private readonly List<AnimatorLogEntry> log = [];
    private string? current;

    /// <summary>The state on creation; the first listed state, or the first transition's source, when empty.</summary>
    [TemplateField] public string InitialState { get; set; } = "";

    /// <summary>Optional list of the states; when given, every transition must use them.</summary>
    [TemplateField] public List<string> States { get; set; } = [];

    [TemplateField] public List<AnimatorTransition> Transitions { get; set; } = [];

    /// <summary>Seconds over which <see cref="NormalizedTime"/> runs from 0 to 1 after a change (the blend of a pose).</summary>
    [TemplateField] public float BlendSeconds { get; set; } = 0.2f;

    public string CurrentState => current ??= StartState();

    /// <summary>The state before the last change (equal to the current one before any change).</summary>
    public string PreviousState { get; private set; } = "";

    /// <summary>Game seconds spent in the current state.</summary>
    public float TimeInState { get; private set; }

    /// <summary>0 at a change, 1 once <see cref="BlendSeconds"/> have passed in the state.</summary>
    public float NormalizedTime => BlendSeconds <= 0f ? 1f : Math.Min(1f, TimeInState / BlendSeconds);

    /// <summary>Every trigger handled so far (the last <see cref="LogCapacity"/>), oldest first.</summary>
    public IReadOnlyList<AnimatorLogEntry> Log => log;

    /// <summary>The log as lines, for reading in tests and dumps.</summary>
    public string LogText => string.Join("\n", log);

    /// <summary>Asks for a trigger; it takes effect in this frame's animator phase.</summary>
    public void SetTrigger(string name)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        pending.Add(name);
    }

    /// <summary>Drops a trigger that has been set but not yet applied.</summary>
    public void ResetTrigger(string name) => pending.RemoveAll(p => p == name);

    /// <summary>Jumps straight to a state, without a trigger.</summary>
    public void Play(string state)
    {
        CheckState(state, "Play");
        Enter(state);
    }

    /// <summary>Applies the set triggers in order and advances the time in state.</summary>
    internal void Apply(int frame, float deltaSeconds)
    {
        TimeInState += deltaSeconds;
        if (pending.Count == 0) return;
        for (var i = 0; i < pending.Count; i++)
        {
            var trigger = pending[i];
            var from = CurrentState;
            var to = Target(from, trigger);
            if (to != null) Enter(to);
            if (log.Count == LogCapacity) log.RemoveAt(0);
            log.Add(new AnimatorLogEntry(frame, trigger, from, to ?? from));
        }
        pending.Clear();
    }

    internal override void RunCreate()
    {
        Validate();
        AnimatorSystem.Of(GameObject.Engine).Register(this);
    }

    internal override void RunDestroyed() => AnimatorSystem.Find(GameObject.Engine)?.Unregister(this);

    private string? Target(string from, string trigger)
    {
        // A transition out of this very state wins over one from any state.
        string? any = null;
        foreach (var t in Transitions)
        {
            if (t.Trigger != trigger) continue;
            if (t.From == from) return t.To;
            if (t.From == "*") any ??= t.To;
        }
        return any;
    }

    private void Enter(string state)
    {
        PreviousState = CurrentState;
        current = state;
        TimeInState = 0f;
    }

    private string StartState()
    {
        var start = InitialState.Length > 0 ? InitialState : States.Count > 0 ? States[0] : Transitions.Count > 0 ? Transitions[0].From : "";
        PreviousState = start;
        return start;
    }

    private void Validate()
    {
        if (States.Count == 0) return;
        if (InitialState.Length > 0) CheckState(InitialState, "initialState");
        foreach (var t in Transitions)
        {
            if (t.From != "*") CheckState(t.From, $"transition {t.From} -{t.Trigger}-> {t.To}");
            CheckState(t.To, $"transition {t.From} -{t.Trigger}-> {t.To}");
        }
    }

    private void CheckState(string state, string where)
    {
        if (States.Count > 0 && !States.Contains(state))
            throw new InvalidOperationException($"animator on \"{(GameObject.Alive(GameObjectOrNull) ? Name : "?")}\": {where} names state \"{state}\", which is not in its states ({string.Join(", ", States)})");
    }

    private GameObject? GameObjectOrNull => IsDestroyed ? null : GameObject;
}
