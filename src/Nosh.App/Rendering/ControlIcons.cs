using System.Numerics;
using GameColor = Nosh.Engine.Rendering.Color;

namespace Nosh.App.Rendering;

/// <summary>
/// The icons of controls and hints: the options gear, the close cross, the sleeping "Zz"
/// and the tutorial's tapping hand. Each has a dark outline, so that it reads on a button,
/// on the floor or on a dimmed panel alike; the gear, the cross and the Zz are drawn white
/// so that they take the image's colour.
/// </summary>
internal static class ControlIcons
{
    private static readonly GameColor White = new(255, 255, 255);
    private static readonly GameColor Outline = new(40, 36, 56, 200);
    private static readonly GameColor Night = new(52, 62, 130);
    private static readonly GameColor Skin = new(255, 214, 165);
    private static readonly GameColor Cuff = new(80, 150, 230);
    private static readonly GameColor Ink = new(46, 40, 62);

    private const float Edge = 0.035f;
    private const int GearTeeth = 8;

    /// <summary>Draws the named icon; false for a name this painter does not know.</summary>
    public static bool TryDraw(string name, IconCanvas c)
    {
        switch (name)
        {
            case "gear": Gear(c, Edge, Outline); Gear(c, 0, White); return true;
            case "close": Close(c, Edge, Outline); Close(c, 0, White); return true;
            case "sleep": Sleep(c, Edge * 1.4f, Night); Sleep(c, 0, White); return true;
            case "hand": Hand(c); return true;
            default: return false;
        }
    }

    /// <summary>A cog of rounded teeth round a ring, its hole open to what lies behind; <paramref name="grow"/> fattens it for the outline.</summary>
    private static void Gear(IconCanvas c, float grow, GameColor color)
    {
        for (var i = 0; i < GearTeeth; i++)
        {
            var a = i * 2 * MathF.PI / GearTeeth;
            var dir = new Vector2(MathF.Cos(a), MathF.Sin(a));
            c.Stroke(0.15f + 2 * grow, color, dir * 0.28f, dir * 0.39f);
        }
        c.Ring(0, 0, 0.12f - grow, 0.32f + grow, color);
    }

    private static void Close(IconCanvas c, float grow, GameColor color)
    {
        var thickness = 0.16f + 2 * grow;
        c.Stroke(thickness, color, new Vector2(-0.28f, -0.28f), new Vector2(0.28f, 0.28f));
        c.Stroke(thickness, color, new Vector2(0.28f, -0.28f), new Vector2(-0.28f, 0.28f));
    }

    /// <summary>A big Z low on the left and a small one rising to the right.</summary>
    private static void Sleep(IconCanvas c, float grow, GameColor color)
    {
        Z(c, -0.13f, 0.14f, 0.44f, 0.11f + 2 * grow, color);
        Z(c, 0.29f, -0.28f, 0.22f, 0.08f + 2 * grow, color);
    }

    private static void Z(IconCanvas c, float x, float y, float size, float thickness, GameColor color)
    {
        var h = size / 2;
        c.Stroke(thickness, color, new Vector2(x - h, y - h), new Vector2(x + h, y - h), new Vector2(x - h, y + h), new Vector2(x + h, y + h));
    }

    /// <summary>A hand pointing up with its forefinger, a cuff at the wrist, and marks of a tap round the fingertip.</summary>
    private static void Hand(IconCanvas c)
    {
        HandShape(c, Edge, Outline, Outline);
        HandShape(c, 0, Skin, Cuff);
        c.Stroke(0.02f, Ink, new Vector2(-0.05f, 0.02f), new Vector2(-0.05f, 0.1f));
        c.Stroke(0.02f, Ink, new Vector2(0.05f, 0.04f), new Vector2(0.05f, 0.1f));
        c.Stroke(0.05f, Ink, new Vector2(-0.27f, -0.36f), new Vector2(-0.36f, -0.42f));
        c.Stroke(0.05f, Ink, new Vector2(0.12f, -0.36f), new Vector2(0.21f, -0.42f));
        c.Stroke(0.05f, Ink, new Vector2(-0.075f, -0.47f), new Vector2(-0.075f, -0.5f));
    }

    private static void HandShape(IconCanvas c, float grow, GameColor skin, GameColor cuff)
    {
        // The forefinger, standing up from the fist.
        c.Box(-0.14f - grow, -0.42f - grow, 0.13f + 2 * grow, 0.5f + 2 * grow, 1f, skin);
        // The fist: three folded fingers over the palm, and the thumb across.
        c.Box(-0.2f - grow, -0.06f - grow, 0.42f + 2 * grow, 0.36f + 2 * grow, 0.5f, skin);
        c.Circle(0.04f, -0.04f, 0.065f + grow, skin);
        c.Circle(0.14f, -0.02f, 0.065f + grow, skin);
        c.Stroke(0.12f + 2 * grow, skin, new Vector2(-0.2f, 0.1f), new Vector2(-0.28f, -0.02f));
        c.Box(-0.19f - grow, 0.28f - grow, 0.4f + 2 * grow, 0.16f + 2 * grow, 0.3f, cuff);
    }
}
