using Nosh.Engine.Scene;

namespace Nosh.Engine.Animation;

/// <summary>
/// An object's animation state machine, as the game sees it: named bool, float and
/// trigger parameters that the game writes and the renderer reads to pose the model.
/// Only the parameters the scene file declares exist; writing any other is a fault.
/// </summary>
public sealed class AnimationStateMachine : Component
{
    [SceneField] public List<string> Bools = new();
    [SceneField] public List<string> Floats = new();
    [SceneField] public List<string> Triggers = new();
    /// <summary>Bool parameters that start true (a guest who is seated from the start).</summary>
    [SceneField] public List<string> StartTrue = new();

    private readonly Dictionary<string, bool> _bools = new(StringComparer.Ordinal);
    private readonly Dictionary<string, float> _floats = new(StringComparer.Ordinal);
    private readonly Dictionary<string, double> _triggers = new(StringComparer.Ordinal);
    private readonly HashSet<string> _reported = new(StringComparer.Ordinal);

    protected internal override void OnCreate()
    {
        foreach (var name in StartTrue) _bools[name] = true;
    }

    public bool Defines(string name, ParameterKind kind) => kind switch
    {
        ParameterKind.Bool => Bools.Contains(name),
        ParameterKind.Float => Floats.Contains(name),
        _ => Triggers.Contains(name),
    };

    public void SetBool(string name, bool value)
    {
        if (Check(name, ParameterKind.Bool)) _bools[name] = value;
    }

    public bool GetBool(string name) => _bools.TryGetValue(name, out var v) && v;

    public void SetFloat(string name, float value)
    {
        if (Check(name, ParameterKind.Float)) _floats[name] = value;
    }

    public float GetFloat(string name) => _floats.TryGetValue(name, out var v) ? v : 0f;

    /// <summary>Fires a one-shot parameter: the renderer plays its gesture from this moment.</summary>
    public void SetTrigger(string name)
    {
        if (Check(name, ParameterKind.Trigger)) _triggers[name] = Services.Clock.Time;
    }

    /// <summary>Scaled seconds since the trigger last fired; infinity if it never did.</summary>
    public double SecondsSinceTrigger(string name) =>
        _triggers.TryGetValue(name, out var t) ? Services.Clock.Time - t : double.PositiveInfinity;

    /// <summary>Checks that this machine defines every parameter a component needs; each missing one is a fault.</summary>
    public static void Require(SceneFaults faults, SceneObject obj, string field, params (string Name, ParameterKind Kind)[] parameters)
    {
        var machine = obj.GetComponent<AnimationStateMachine>();
        if (machine == null)
        {
            faults.Field(field, $"needs an AnimationStateMachine on {obj.Path}");
            return;
        }
        foreach (var (name, kind) in parameters)
        {
            if (!machine.Defines(name, kind)) faults.Field(field, $"the AnimationStateMachine on {obj.Path} does not define the {kind.ToString().ToLowerInvariant()} parameter \"{name}\"");
        }
    }

    private bool Check(string name, ParameterKind kind)
    {
        if (Defines(name, kind)) return true;
        // The scene check catches this before play; report it once if code still asks.
        if (_reported.Add(name)) Services.Log.Error($"{Owner.Path}: the animation state machine has no {kind.ToString().ToLowerInvariant()} parameter \"{name}\"");
        return false;
    }

    protected internal override void Validate(SceneFaults faults)
    {
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var name in Bools.Concat(Floats).Concat(Triggers))
        {
            if (!seen.Add(name)) faults.Field("Bools", $"parameter \"{name}\" is declared twice");
        }
        foreach (var name in StartTrue)
        {
            if (!Bools.Contains(name)) faults.Field(nameof(StartTrue), $"\"{name}\" is not one of the bool parameters");
        }
    }
}

public enum ParameterKind
{
    Bool,
    Float,
    Trigger,
}
