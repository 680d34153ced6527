namespace Quietbox.Platform;

/// <summary>
/// Plays named states on its object, one at a time, with instant switches driven by parameters
/// (triggers, bools, integers). Advanced in the frame's animation phase, after tweens. The
/// default state (or, unset, the first added) starts when the component is created.
/// </summary>
public sealed class Animator : Component, IAnimated
{
    readonly Dictionary<string, AnimatorState> states = new();
    readonly List<AnimatorState> order = new();
    readonly List<AnimatorTransition> transitions = new();
    readonly Dictionary<string, int> values = new();
    readonly HashSet<string> triggers = new();
    readonly HashSet<string> unknownNames = new();
    AnimatorState? current;
    float speed = 1f;

    /// <summary>State played at creation; null plays the first state added.</summary>
    public string? DefaultState { get; set; }

    /// <summary>Multiplies every state's own speed.</summary>
    public float Speed { get => speed; set => speed = float.IsFinite(value) && value >= 0f ? value : speed; }

    /// <summary>True: runs on unscaled time, so it keeps playing while the time scale is 0.</summary>
    public bool UseUnscaledTime { get; set; }

    public string? CurrentState => current?.Name;
    public AnimatorState? CurrentStateInfo => current;

    /// <summary>Play-throughs of the current state: 0..1 for the first, beyond 1 for loops; stops at 1 otherwise.</summary>
    public float NormalizedTime { get; private set; }

    /// <summary>Switches are instant, so this is always false.</summary>
    public bool IsInTransition => false;

    public IReadOnlyList<AnimatorState> States => order;

    public AnimatorState AddState(AnimatorState state)
    {
        if (states.TryGetValue(state.Name, out var old)) order.Remove(old);
        states[state.Name] = state;
        order.Add(state);
        return state;
    }

    public AnimatorState AddState(string name, float length, bool loop, Action<SceneObject, float> sample) =>
        AddState(new AnimatorState(name, length, loop, sample));

    public bool HasState(string name) => states.ContainsKey(name);

    public void AddTransition(string? from, string to, string? parameter, AnimatorCondition condition = AnimatorCondition.Trigger, int threshold = 0) =>
        transitions.Add(new AnimatorTransition(from, to, parameter, condition, threshold));

    /// <summary>Starts <paramref name="stateName"/> at <paramref name="normalizedTime"/> and poses the object at once.</summary>
    public void Play(string stateName, float normalizedTime = 0f)
    {
        if (stateName is null || !states.TryGetValue(stateName, out var s))
        {
            // One line per unknown name: a toy calling this every frame must not flood the log.
            var key = stateName ?? "(null)";
            if (unknownNames.Add(key)) Log.Warn($"Animator on '{SceneObject.Path}': no state named '{key}'; ignored.");
            return;
        }
        current = s;
        NormalizedTime = float.IsFinite(normalizedTime) ? Math.Max(0f, normalizedTime) : 0f;
        if (!s.Loop) NormalizedTime = Math.Min(NormalizedTime, 1f);
        SampleNow();
    }

    public void SetTrigger(string name) => triggers.Add(name);
    public void ResetTrigger(string name) => triggers.Remove(name);
    public void SetBool(string name, bool value) => values[name] = value ? 1 : 0;
    public bool GetBool(string name) => values.TryGetValue(name, out var v) && v != 0;
    public void SetInteger(string name, int value) => values[name] = value;
    public int GetInteger(string name) => values.TryGetValue(name, out var v) ? v : 0;

    internal override void EngineAttach()
    {
        Engine.Animation.AddAnimator(this);
        if (current is not null) return;
        if (DefaultState is { } d) Play(d);
        else if (order.Count > 0) Play(order[0].Name);
    }

    internal override void EngineDetach() => Engine.Animation.Remove(this);

    void IAnimated.Advance(float scaled, float unscaled)
    {
        if (current is null) return;
        TakeTransition();
        var s = current;
        var dt = (UseUnscaledTime ? unscaled : scaled) * speed * s.Speed;
        NormalizedTime = s.Length <= 0f ? 1f : NormalizedTime + dt / s.Length;
        if (!s.Loop && NormalizedTime > 1f) NormalizedTime = 1f;
        SampleNow();
    }

    void TakeTransition()
    {
        for (var i = 0; i < transitions.Count; i++)
        {
            var t = transitions[i];
            if (t.From is null ? t.To == current!.Name : t.From != current!.Name) continue;
            if (!Holds(t)) continue;
            if (t.Condition == AnimatorCondition.Trigger) triggers.Remove(t.Parameter!);
            Play(t.To);
            return;
        }
    }

    bool Holds(AnimatorTransition t)
    {
        if (t.Condition == AnimatorCondition.StateEnded) return !current!.Loop && NormalizedTime >= 1f;
        if (t.Parameter is null) return false;
        if (t.Condition == AnimatorCondition.Trigger) return triggers.Contains(t.Parameter);
        var v = GetInteger(t.Parameter);
        return t.Condition switch
        {
            AnimatorCondition.IsTrue => v != 0,
            AnimatorCondition.IsFalse => v == 0,
            AnimatorCondition.Equals => v == t.Threshold,
            AnimatorCondition.NotEquals => v != t.Threshold,
            AnimatorCondition.Greater => v > t.Threshold,
            AnimatorCondition.Less => v < t.Threshold,
            _ => false,
        };
    }

    void SampleNow()
    {
        var s = current;
        if (s?.Sample is not { } sample) return;
        var t = s.Loop ? NormalizedTime - MathF.Floor(NormalizedTime) : Math.Min(NormalizedTime, 1f);
        try { sample(SceneObject, t); }
        catch (Exception ex) { Engine.ReportException(this, $"sampling state '{s.Name}'", ex); }
    }
}
