using System.Reflection;
using Nosh.Engine.Scene;

namespace Nosh.Engine.Ui;

/// <summary>
/// What a button calls: a public operation of a component, with at most one argument
/// (a bool, an int, a text or an object reference) fixed in the scene file.
/// </summary>
public sealed class ButtonBinding
{
    public ButtonBinding(Component target, MethodInfo method, object? argument)
    {
        Target = target;
        Method = method;
        Argument = argument;
    }

    public Component Target { get; }
    public MethodInfo Method { get; }
    public object? Argument { get; }

    public void Invoke()
    {
        var parameters = Method.GetParameters();
        Method.Invoke(Target, parameters.Length == 0 ? null : new[] { Argument });
    }

    public override string ToString() => $"{Target.GetType().Name}.{Method.Name} on {Target.Owner.Path}";
}
