using System.Numerics;
using Raylib_cs;
using GameColor = Nosh.Engine.Rendering.Color;

namespace Nosh.App.Rendering;

/// <summary>
/// The square an icon is drawn in: positions and sizes are shares of its side, measured
/// from its centre with y down, and every colour is tinted by the image's colour.
/// </summary>
internal readonly struct IconCanvas
{
    private const int Segments = 8;

    private readonly Vector2 _centre;
    private readonly float _side;
    private readonly GameColor _tint;

    public IconCanvas(Rectangle area, GameColor tint)
    {
        _centre = new Vector2(area.X + area.Width / 2, area.Y + area.Height / 2);
        _side = MathF.Min(area.Width, area.Height);
        _tint = tint;
    }

    public void Circle(float x, float y, float radius, GameColor color) =>
        Raylib.DrawCircleV(At(x, y), radius * _side, Tinted(color));

    public void Ring(float x, float y, float inner, float outer, GameColor color) =>
        Raylib.DrawRing(At(x, y), inner * _side, outer * _side, 0, 360, 48, Tinted(color));

    public void Ellipse(float x, float y, float radiusX, float radiusY, GameColor color)
    {
        var at = At(x, y);
        Raylib.DrawEllipse((int)MathF.Round(at.X), (int)MathF.Round(at.Y), radiusX * _side, radiusY * _side, Tinted(color));
    }

    /// <summary>A rectangle from its top-left corner; <paramref name="roundness"/> 0 is square, 1 fully rounded ends.</summary>
    public void Box(float x, float y, float width, float height, float roundness, GameColor color)
    {
        var corner = At(x, y);
        var rect = new Rectangle(corner.X, corner.Y, width * _side, height * _side);
        if (roundness <= 0) Raylib.DrawRectangleRec(rect, Tinted(color));
        else Raylib.DrawRectangleRounded(rect, roundness, Segments, Tinted(color));
    }

    /// <summary>A thick stroke through the points, with round joints and ends.</summary>
    public void Stroke(float thickness, GameColor color, params ReadOnlySpan<Vector2> points)
    {
        var width = thickness * _side;
        var tinted = Tinted(color);
        for (var i = 0; i < points.Length; i++)
        {
            var p = At(points[i].X, points[i].Y);
            Raylib.DrawCircleV(p, width / 2, tinted);
            if (i > 0) Raylib.DrawLineEx(At(points[i - 1].X, points[i - 1].Y), p, width, tinted);
        }
    }

    /// <summary>
    /// A thick arc with round ends. Angles are degrees from the right, turning clockwise on
    /// the screen (90 is straight down), so 30 to 150 is the bottom of a circle: a smile.
    /// </summary>
    public void Arc(float x, float y, float radius, float thickness, float from, float to, GameColor color)
    {
        var tinted = Tinted(color);
        var centre = At(x, y);
        var r = radius * _side;
        var half = thickness * _side / 2;
        Raylib.DrawRing(centre, r - half, r + half, from, to, 32, tinted);
        foreach (var angle in (ReadOnlySpan<float>)[from, to])
        {
            var a = angle * MathF.PI / 180;
            Raylib.DrawCircleV(centre + new Vector2(MathF.Cos(a), MathF.Sin(a)) * r, half, tinted);
        }
    }

    /// <summary>A filled triangle, its corners in either order.</summary>
    public void Triangle(Vector2 a, Vector2 b, Vector2 c, GameColor color)
    {
        var (pa, pb, pc) = (At(a.X, a.Y), At(b.X, b.Y), At(c.X, c.Y));
        // raylib fills only corners that turn counter-clockwise as the screen shows them.
        var turn = (pb.X - pa.X) * (pc.Y - pa.Y) - (pb.Y - pa.Y) * (pc.X - pa.X);
        if (turn > 0) (pb, pc) = (pc, pb);
        Raylib.DrawTriangle(pa, pb, pc, Tinted(color));
    }

    private Vector2 At(float x, float y) => _centre + new Vector2(x, y) * _side;

    private Raylib_cs.Color Tinted(GameColor c) => new(
        (byte)(c.R * _tint.R / 255), (byte)(c.G * _tint.G / 255), (byte)(c.B * _tint.B / 255), (byte)(c.A * _tint.A / 255));
}
