using System.Reflection;
using Nosh.Engine.Scene;

namespace Nosh.Engine.Ui;

/// <summary>
/// What a button calls: a public operation of a component, with at most one argument
/// (a bool, an int, a text or an object reference) fixed in the scene file.
/// </summary>
public sealed class ButtonBinding
{
    private readonly object?[]? _arguments;

    public ButtonBinding(Component target, MethodInfo method, object? argument)
    {
        Target = target;
        Method = method;
        Argument = argument;
        // Bound once, so that a call allocates nothing: a footstep's sound is called this way every step.
        _arguments = method.GetParameters().Length == 0 ? null : [argument];
        Call = Bound(target, method, argument) ?? ByReflection;
    }

    public Component Target { get; }
    public MethodInfo Method { get; }
    public object? Argument { get; }

    /// <summary>The call, as a delegate made once.</summary>
    public Action Call { get; }

    public void Invoke() => Call();

    private void ByReflection() => Method.Invoke(Target, _arguments);

    /// <summary>
    /// The operation bound straight to its component, for the kinds a scene's calls use: no
    /// argument, a text, a bool or an int, returning nothing. Others go through reflection,
    /// which reports a failure the same way once unwrapped.
    /// </summary>
    private static Action? Bound(Component target, MethodInfo method, object? argument)
    {
        if (method.IsStatic || method.ReturnType != typeof(void)) return null;
        var parameters = method.GetParameters();
        if (parameters.Length == 0) return method.CreateDelegate<Action>(target);
        var type = parameters[0].ParameterType;
        if (type == typeof(string) && argument is null or string)
        {
            var call = method.CreateDelegate<Action<string?>>(target);
            var text = (string?)argument;
            return () => call(text);
        }
        if (type == typeof(bool) && argument is bool on)
        {
            var call = method.CreateDelegate<Action<bool>>(target);
            return () => call(on);
        }
        if (type == typeof(int) && argument is int number)
        {
            var call = method.CreateDelegate<Action<int>>(target);
            return () => call(number);
        }
        return null;
    }

    public override string ToString() => $"{Target.GetType().Name}.{Method.Name} on {Target.Owner.Path}";
}
