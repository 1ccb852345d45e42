using Nosh.Engine.Scene;

namespace Nosh.Game.Player;

/// <summary>
/// The character's animation controller. The game controller holds it so that the
/// player's controller can play every character animation through it.
/// </summary>
public sealed class PlayerAnimationController : Component
{
}
