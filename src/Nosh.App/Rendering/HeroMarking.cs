using System.Numerics;
using Nosh.Engine.Rendering;
using Raylib_cs;

namespace Nosh.App.Rendering;

/// <summary>
/// Marks the hero on the floor, seen from high above: a ring in the hero's own colour with a
/// soft shadow inside it, so that the character stands out from any floor and from the staff,
/// who have neither. Drawn see-through, after the solids and before the view cones.
/// </summary>
internal static class HeroMarking
{
    private const float RingRadius = 0.62f, ShadowRadius = 0.5f;
    private static readonly Raylib_cs.Color Shadow = new(20, 16, 30, 120);

    public static void Draw(CharacterFigure hero)
    {
        var feet = hero.Owner.Position;
        var body = hero.BodyColor;
        var ring = new Raylib_cs.Color(body.R, body.G, body.B, (byte)215);
        Raylib.DrawCylinder(RaylibSpace.Point(feet + new Vector3(0, 0.012f, 0)), RingRadius, RingRadius, 0.004f, 28, ring);
        Raylib.DrawCylinder(RaylibSpace.Point(feet + new Vector3(0, 0.018f, 0)), ShadowRadius, ShadowRadius, 0.004f, 28, Shadow);
    }
}
