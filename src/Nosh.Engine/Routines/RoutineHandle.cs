using Nosh.Engine.Scene;

namespace Nosh.Engine.Routines;

/// <summary>One running timed routine; its owner stops it through this handle.</summary>
public sealed class RoutineHandle
{
    internal RoutineHandle(Component owner, IEnumerator<Wait> steps)
    {
        Owner = owner;
        Steps = steps;
    }

    public Component Owner { get; }
    internal IEnumerator<Wait> Steps { get; }
    internal WaitKind WaitingFor { get; set; }
    internal double ResumeAt { get; set; }
    internal long EarliestFrame { get; set; }

    /// <summary>False once the routine has run its last step or was stopped.</summary>
    public bool IsRunning { get; internal set; } = true;
}
