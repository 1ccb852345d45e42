using Nosh.Engine.Scene;

namespace Nosh.Game.Staff;

/// <summary>The scene checks that every staff component shares: its tag and its checkpoints.</summary>
internal static class StaffChecks
{
    public const string Tag = "AI";

    /// <summary>The staff are found by their tag: the catch, the warning bubbles and the character's fear all look for it.</summary>
    public static void Tagged(SceneFaults faults, Component staff)
    {
        if (staff.Owner.Tag != Tag)
            faults.Field("tag", $"{staff.Owner.Path} is tagged \"{staff.Owner.Tag}\"; a staff member must be tagged \"{Tag}\"");
    }

    /// <summary>At least <paramref name="least"/> checkpoints under the parent, each with a first child that marks its look point.</summary>
    public static void Checkpoints(SceneFaults faults, string field, SceneObject? parent, int least)
    {
        if (parent == null) return;
        if (parent.ChildCount < least)
            faults.Field(field, $"{parent.Path} has {parent.ChildCount} checkpoint(s); it needs at least {least}");
        foreach (var checkpoint in parent.Children)
        {
            if (checkpoint.ChildCount == 0)
                faults.Field(field, $"checkpoint {checkpoint.Path} has no child to mark its look point");
        }
    }
}
