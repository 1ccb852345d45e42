using System.Numerics;
using Raylib_cs;
using GameColor = Nosh.Engine.Rendering.Color;

namespace Nosh.App.Rendering;

/// <summary>
/// The UI's icons, drawn from shapes so that they stay sharp at any scale: the coin of the
/// points counter, the dishes of the food menu and the mark that shows a dish eaten here;
/// the emotion bubbles (<see cref="EmotionIcons"/>) and the controls' icons
/// (<see cref="ControlIcons"/>) beside. An image's colour tints the icon: white leaves it
/// as drawn.
/// </summary>
internal static class IconPainter
{
    private static readonly GameColor White = new(255, 255, 255);
    private static readonly GameColor Done = new(59, 178, 115);
    private static readonly GameColor DoneRim = new(36, 128, 80);

    private static readonly GameColor CoinRim = new(184, 120, 22);
    private static readonly GameColor CoinFace = new(250, 196, 48);
    private static readonly GameColor Shine = new(255, 248, 214, 210);

    private static readonly GameColor Bun = new(226, 150, 62);
    private static readonly GameColor BunBase = new(204, 126, 48);
    private static readonly GameColor Seed = new(255, 241, 206);
    private static readonly GameColor Lettuce = new(104, 178, 66);
    private static readonly GameColor Cheese = new(255, 204, 64);
    private static readonly GameColor Patty = new(110, 58, 34);

    private static readonly GameColor Sponge = new(243, 217, 164);
    private static readonly GameColor Frosting = new(240, 128, 164);
    private static readonly GameColor Cherry = new(214, 32, 48);
    private static readonly GameColor Stem = new(96, 64, 32);

    private static readonly GameColor Fat = new(244, 204, 186);
    private static readonly GameColor Meat = new(178, 46, 40);
    private static readonly GameColor Marbling = new(216, 104, 92);
    private static readonly GameColor Bone = new(250, 244, 232);

    /// <summary>Draws the named icon to fill the area; false for a name with no drawing.</summary>
    public static bool TryDraw(string icon, Rectangle area, GameColor tint)
    {
        var canvas = new IconCanvas(area, tint);
        var name = icon.ToLowerInvariant();
        switch (name)
        {
            case "coin": Coin(canvas); return true;
            case "hamburger": Hamburger(canvas); return true;
            case "cake": Cake(canvas); return true;
            case "beef": Beef(canvas); return true;
            case "check": Check(canvas); return true;
            default: return EmotionIcons.TryDraw(name, canvas) || ControlIcons.TryDraw(name, canvas);
        }
    }

    /// <summary>A gold coin: a darker rim, the face with an engraved ring, and a glint at the top left.</summary>
    private static void Coin(IconCanvas c)
    {
        c.Circle(0, 0, 0.5f, CoinRim);
        c.Circle(0, 0, 0.41f, CoinFace);
        c.Ring(0, 0, 0.28f, 0.32f, CoinRim);
        c.Circle(-0.18f, -0.18f, 0.075f, Shine);
    }

    /// <summary>A burger from the side: a seeded dome of bun, lettuce, cheese, the patty and the base.</summary>
    private static void Hamburger(IconCanvas c)
    {
        c.Box(-0.42f, 0.12f, 0.84f, 0.18f, 0.7f, BunBase);
        c.Box(-0.45f, 0.0f, 0.9f, 0.16f, 0.9f, Patty);
        c.Box(-0.44f, -0.06f, 0.88f, 0.08f, 0.4f, Cheese);
        c.Box(-0.47f, -0.12f, 0.94f, 0.09f, 1f, Lettuce);
        c.Box(-0.43f, -0.40f, 0.86f, 0.32f, 1f, Bun);
        c.Box(-0.43f, -0.22f, 0.86f, 0.12f, 0.3f, Bun);
        c.Ellipse(-0.2f, -0.28f, 0.04f, 0.022f, Seed);
        c.Ellipse(0.02f, -0.33f, 0.04f, 0.022f, Seed);
        c.Ellipse(0.22f, -0.27f, 0.04f, 0.022f, Seed);
        c.Ellipse(0.08f, -0.2f, 0.04f, 0.022f, Seed);
    }

    /// <summary>A round layer cake: sponge with a filling, pink frosting that drips, and a cherry on top.</summary>
    private static void Cake(IconCanvas c)
    {
        c.Box(-0.38f, -0.1f, 0.76f, 0.46f, 0.15f, Sponge);
        c.Box(-0.38f, 0.1f, 0.76f, 0.06f, 0, Frosting);
        c.Box(-0.41f, -0.2f, 0.82f, 0.16f, 1f, Frosting);
        for (var i = 0; i < 4; i++) c.Circle(-0.3f + i * 0.2f, -0.05f, 0.05f, Frosting);
        c.Stroke(0.03f, Stem, new Vector2(0, -0.3f), new Vector2(0.07f, -0.43f));
        c.Circle(0, -0.28f, 0.09f, Cherry);
        c.Circle(-0.03f, -0.31f, 0.025f, Shine);
    }

    /// <summary>A steak: the meat in a rim of fat, a little marbling and the round of the bone.</summary>
    private static void Beef(IconCanvas c)
    {
        c.Ellipse(0, 0.02f, 0.47f, 0.36f, Fat);
        c.Ellipse(-0.02f, 0.03f, 0.4f, 0.29f, Meat);
        c.Ellipse(-0.16f, 0.1f, 0.1f, 0.035f, Marbling);
        c.Ellipse(0.02f, 0.18f, 0.08f, 0.03f, Marbling);
        c.Circle(0.18f, -0.06f, 0.095f, Fat);
        c.Circle(0.18f, -0.06f, 0.06f, Bone);
    }

    /// <summary>Eaten: a white tick on a green disc with a darker rim.</summary>
    private static void Check(IconCanvas c)
    {
        c.Circle(0, 0, 0.5f, DoneRim);
        c.Circle(0, 0, 0.44f, Done);
        c.Stroke(0.12f, White, new Vector2(-0.22f, 0.02f), new Vector2(-0.07f, 0.17f), new Vector2(0.23f, -0.15f));
    }
}
