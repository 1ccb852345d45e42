using Nosh.Engine.Scene;
using Nosh.Engine.Ui;

namespace Nosh.Engine.Animation;

/// <summary>
/// A call at chosen moments of an animation clip, as a footstep falls or a fist lands. The
/// clip plays while every condition of <see cref="While"/> holds on the object's state
/// machine: a bool parameter's name for set, "!" and the name for not set. Its cycle lasts
/// <see cref="Cycle"/> scaled seconds from the moment it starts playing, over and over while
/// it plays, and <see cref="Call"/> is made as the cycle passes each of <see cref="At"/>
/// (fractions from 0 to 1). A moment of 0 is the clip starting, which the first frame of a
/// scene does not count; with <see cref="Once"/> only the first cycle of each play calls.
/// </summary>
public sealed class AnimationEvent : Component
{
    [SceneField(Required = true)] public List<string> While = new();
    [SceneField] public float Cycle = 1f;
    [SceneField(Required = true)] public List<float> At = new();
    [SceneField] public bool Once;
    [SceneField(Required = true)] public ButtonBinding? Call;

    private AnimationStateMachine? _machine;
    /// <summary>Cycles played since the clip started; negative while it does not play.</summary>
    private double _played = -1;
    private bool _seenFirstFrame;

    /// <summary>How many times the call was made.</summary>
    public int Calls { get; private set; }

    /// <summary>The conditions read once: a parameter's name, and whether it must be set.</summary>
    private (string Name, bool Set)[] _conditions = [];
    /// <summary>What a failure of the call is reported as, made once: the call allocates nothing.</summary>
    private string _callName = "";

    protected internal override void OnStart()
    {
        _machine = GetComponent<AnimationStateMachine>();
        _callName = $"{GetType().Name}.{Call} on {Owner.Path}";
        _conditions = new (string, bool)[While.Count];
        for (var i = 0; i < While.Count; i++)
        {
            var set = !While[i].StartsWith('!');
            _conditions[i] = (set ? While[i] : While[i][1..], set);
        }
    }

    protected internal override void OnUpdate()
    {
        var firstFrame = !_seenFirstFrame;
        _seenFirstFrame = true;
        if (_machine == null || !Playing(_machine))
        {
            _played = -1;
            return;
        }
        if (_played < 0)
        {
            _played = 0;
            if (!firstFrame) CallAtMoments(-1, 0);
            return;
        }
        var before = _played;
        _played += Services.Clock.DeltaTime / Cycle;
        CallAtMoments(before, _played);
    }

    private bool Playing(AnimationStateMachine machine)
    {
        for (var i = 0; i < _conditions.Length; i++)
        {
            if (machine.GetBool(_conditions[i].Name) != _conditions[i].Set) return false;
        }
        return true;
    }

    /// <summary>Calls once for each moment passed in (from, to], counted in cycles.</summary>
    private void CallAtMoments(double from, double to)
    {
        var first = Math.Max(0, (int)Math.Floor(from));
        var last = (int)Math.Floor(to);
        for (var cycle = first; cycle <= last; cycle++)
        {
            if (Once && cycle > 0) return;
            foreach (var moment in At)
            {
                var t = cycle + moment;
                if (t > from && t <= to) Invoke();
            }
        }
    }

    private void Invoke()
    {
        Calls++;
        Services.Guard(_callName, Call!.Call);
    }

    protected internal override void Validate(SceneFaults faults)
    {
        if (!(Cycle >= 0.05f && Cycle <= 60f)) faults.Field(nameof(Cycle), $"must be from 0.05 to 60 seconds, got {Cycle}");
        if (While.Count == 0) faults.Field(nameof(While), "names no condition: the clip would always play");
        if (At.Count == 0) faults.Field(nameof(At), "names no moment");
        foreach (var moment in At)
        {
            if (!(moment >= 0f && moment < 1f)) faults.Field(nameof(At), $"a moment must be from 0 up to 1 (a fraction of the cycle), got {moment}");
        }
        var machine = GetComponent<AnimationStateMachine>();
        if (machine == null)
        {
            faults.Field(nameof(While), $"needs an AnimationStateMachine on {Owner.Path}");
            return;
        }
        foreach (var condition in While)
        {
            var name = condition.StartsWith('!') ? condition[1..] : condition;
            if (!machine.Defines(name, ParameterKind.Bool)) faults.Field(nameof(While), $"\"{name}\" is not a bool parameter of the state machine on {Owner.Path}");
        }
    }
}
