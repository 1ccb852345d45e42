using Nosh.Engine.Scene;

namespace Nosh.Game.Player;

/// <summary>
/// The character's controller, on the scene object tagged "Player". The game controller
/// reaches the character through it: point particles start at its object's position.
/// </summary>
public sealed class PlayerController : Component
{
}
