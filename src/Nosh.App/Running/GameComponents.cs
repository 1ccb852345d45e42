using System.Reflection;

namespace Nosh.App.Running;

/// <summary>The assemblies whose components scene files may name: the game's.</summary>
internal static class GameComponents
{
    public static Assembly[] Assemblies() => [Assembly.Load("Nosh.Game")];
}
