using System.Numerics;
using GameColor = Nosh.Engine.Rendering.Color;

namespace Nosh.App.Rendering;

/// <summary>
/// The emotion bubbles that pop up over people: a round speech bubble with its tail at the
/// bottom left, filled in the emotion's colour, with a face or symbol drawn bold enough to
/// read at 40 pixels.
/// </summary>
internal static class EmotionIcons
{
    private static readonly GameColor Ink = new(46, 40, 62);
    private static readonly GameColor White = new(255, 255, 255);
    private static readonly GameColor Blush = new(255, 140, 150);
    private static readonly GameColor Tear = new(70, 150, 240);
    private static readonly GameColor Tongue = new(240, 100, 120);
    private static readonly GameColor Alarm = new(232, 84, 44);

    private static readonly GameColor HappyFill = new(255, 228, 110);
    private static readonly GameColor SadFill = new(176, 208, 255);
    private static readonly GameColor ScaredFill = new(222, 210, 255);
    private static readonly GameColor SinisterFill = new(196, 156, 236);
    private static readonly GameColor AngryFill = new(255, 128, 104);
    private static readonly GameColor WtfFill = new(255, 255, 255);
    private static readonly GameColor CrazyFill = new(178, 238, 142);

    // The bubble's round body; the face is laid out around its centre.
    private const float X = 0.04f, Y = -0.06f, Radius = 0.4f, Line = 0.045f;

    /// <summary>Draws the named bubble; false for a name that is not an emotion.</summary>
    public static bool TryDraw(string name, IconCanvas c)
    {
        switch (name)
        {
            case "happy": Bubble(c, HappyFill); Happy(c); return true;
            case "sad": Bubble(c, SadFill); Sad(c); return true;
            case "scared": Bubble(c, ScaredFill); Scared(c); return true;
            case "sinister": Bubble(c, SinisterFill); Sinister(c); return true;
            case "angry": Bubble(c, AngryFill); Angry(c); return true;
            case "wtf": Bubble(c, WtfFill); Wtf(c); return true;
            case "crazy": Bubble(c, CrazyFill); Crazy(c); return true;
            default: return false;
        }
    }

    /// <summary>The bubble: an inked outline, then the fill, the tail pointing down and left.</summary>
    private static void Bubble(IconCanvas c, GameColor fill)
    {
        var tailTip = new Vector2(-0.42f, 0.46f);
        c.Triangle(new Vector2(-0.3f, 0.06f), new Vector2(-0.02f, 0.3f), tailTip + new Vector2(-0.03f, 0.03f), Ink);
        c.Circle(X, Y, Radius + Line, Ink);
        c.Triangle(new Vector2(-0.26f, 0.08f), new Vector2(-0.05f, 0.26f), tailTip, fill);
        c.Circle(X, Y, Radius, fill);
    }

    private static void Eyes(IconCanvas c, float radius, float dy = 0)
    {
        c.Circle(X - 0.13f, Y - 0.07f + dy, radius, Ink);
        c.Circle(X + 0.13f, Y - 0.07f + dy, radius, Ink);
    }

    /// <summary>A broad smile and rosy cheeks.</summary>
    private static void Happy(IconCanvas c)
    {
        c.Circle(X - 0.22f, Y + 0.07f, 0.055f, Blush);
        c.Circle(X + 0.22f, Y + 0.07f, 0.055f, Blush);
        Eyes(c, 0.055f);
        c.Arc(X, Y + 0.0f, 0.17f, 0.06f, 25, 155, Ink);
    }

    /// <summary>A frown, drooping brows and a tear.</summary>
    private static void Sad(IconCanvas c)
    {
        c.Stroke(0.045f, Ink, new Vector2(X - 0.22f, Y - 0.15f), new Vector2(X - 0.07f, Y - 0.2f));
        c.Stroke(0.045f, Ink, new Vector2(X + 0.07f, Y - 0.2f), new Vector2(X + 0.22f, Y - 0.15f));
        Eyes(c, 0.05f);
        c.Arc(X, Y + 0.27f, 0.14f, 0.06f, 215, 325, Ink);
        c.Triangle(new Vector2(X - 0.13f, Y - 0.02f), new Vector2(X - 0.18f, Y + 0.09f), new Vector2(X - 0.08f, Y + 0.09f), Tear);
        c.Circle(X - 0.13f, Y + 0.11f, 0.052f, Tear);
    }

    /// <summary>Wide staring eyes, a gasping mouth and a drop of sweat.</summary>
    private static void Scared(IconCanvas c)
    {
        foreach (var side in (ReadOnlySpan<float>)[-1, 1])
        {
            c.Circle(X + side * 0.13f, Y - 0.08f, 0.095f, Ink);
            c.Circle(X + side * 0.13f, Y - 0.08f, 0.06f, White);
            c.Circle(X + side * 0.13f, Y - 0.07f, 0.03f, Ink);
        }
        c.Ellipse(X, Y + 0.17f, 0.075f, 0.095f, Ink);
        c.Triangle(new Vector2(X + 0.3f, Y - 0.26f), new Vector2(X + 0.25f, Y - 0.15f), new Vector2(X + 0.35f, Y - 0.15f), Tear);
        c.Circle(X + 0.3f, Y - 0.13f, 0.05f, Tear);
    }

    /// <summary>Brows slanting down to the nose over narrowed eyes, and a sly, lopsided grin.</summary>
    private static void Sinister(IconCanvas c)
    {
        c.Stroke(0.055f, Ink, new Vector2(X - 0.24f, Y - 0.2f), new Vector2(X - 0.05f, Y - 0.1f));
        c.Stroke(0.055f, Ink, new Vector2(X + 0.05f, Y - 0.1f), new Vector2(X + 0.24f, Y - 0.2f));
        c.Ellipse(X - 0.13f, Y - 0.05f, 0.055f, 0.03f, Ink);
        c.Ellipse(X + 0.13f, Y - 0.05f, 0.055f, 0.03f, Ink);
        c.Stroke(0.055f, Ink, new Vector2(X - 0.2f, Y + 0.1f), new Vector2(X - 0.02f, Y + 0.2f), new Vector2(X + 0.14f, Y + 0.17f), new Vector2(X + 0.25f, Y + 0.04f));
    }

    /// <summary>Brows knitted hard together, a tight frown.</summary>
    private static void Angry(IconCanvas c)
    {
        c.Stroke(0.07f, Ink, new Vector2(X - 0.25f, Y - 0.22f), new Vector2(X - 0.05f, Y - 0.1f));
        c.Stroke(0.07f, Ink, new Vector2(X + 0.05f, Y - 0.1f), new Vector2(X + 0.25f, Y - 0.22f));
        Eyes(c, 0.05f, 0.03f);
        c.Arc(X, Y + 0.3f, 0.15f, 0.065f, 220, 320, Ink);
    }

    /// <summary>"?!", bold.</summary>
    private static void Wtf(IconCanvas c)
    {
        const float q = X - 0.1f;
        c.Arc(q, Y - 0.1f, 0.1f, 0.085f, 180, 400, Alarm);
        c.Stroke(0.085f, Alarm, new Vector2(q + 0.07f, Y - 0.03f), new Vector2(q, Y + 0.05f), new Vector2(q, Y + 0.08f));
        c.Circle(q, Y + 0.2f, 0.05f, Alarm);
        const float e = X + 0.16f;
        c.Stroke(0.09f, Alarm, new Vector2(e, Y - 0.22f), new Vector2(e, Y + 0.07f));
        c.Circle(e, Y + 0.2f, 0.05f, Alarm);
    }

    /// <summary>Spiral eyes and a wobbly grin with the tongue out.</summary>
    private static void Crazy(IconCanvas c)
    {
        Spiral(c, X - 0.14f, Y - 0.07f, 1);
        Spiral(c, X + 0.14f, Y - 0.07f, -1);
        c.Circle(X + 0.05f, Y + 0.2f, 0.06f, Tongue);
        c.Stroke(0.045f, Ink, new Vector2(X - 0.2f, Y + 0.13f), new Vector2(X - 0.1f, Y + 0.18f), new Vector2(X, Y + 0.13f), new Vector2(X + 0.1f, Y + 0.18f), new Vector2(X + 0.2f, Y + 0.13f));
    }

    private static void Spiral(IconCanvas c, float x, float y, int turn)
    {
        const int steps = 14;
        var points = new Vector2[steps];
        for (var i = 0; i < steps; i++)
        {
            var share = i / (float)(steps - 1);
            var angle = turn * share * 3.4f * MathF.PI;
            var r = 0.015f + 0.085f * share;
            points[i] = new Vector2(x + r * MathF.Cos(angle), y + r * MathF.Sin(angle));
        }
        c.Stroke(0.032f, Ink, points);
    }
}
