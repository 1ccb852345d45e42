namespace Nosh.Game.Staff;

/// <summary>
/// A member of staff that reacts to the character's alert and catches: guards, cooks and
/// the new waiters. (The older waiter keeps out of the alert and does not take part.)
/// </summary>
public interface IStaffMember
{
    /// <summary>The staff member's emotion bubbles.</summary>
    Emoji? Emoji { get; }

    /// <summary>Guards run to a caught character and box; a caught character faces the first guard.</summary>
    bool IsGuard { get; }
}
