using System.Numerics;
using Nosh.Engine.Rendering;
using Raylib_cs;
using GameCamera = Nosh.Engine.Rendering.Camera;

namespace Nosh.App.Rendering;

/// <summary>
/// Marks each staff member that is out of the camera's view at the edge of the screen,
/// where it stands beyond: a disc in its clothes' colour with an arrow pointing out
/// towards it, so that the player knows someone is there. Staff in view get no marker.
/// </summary>
internal static class StaffMarkers
{
    private const string StaffTag = "AI";
    /// <summary>The marker's radius and its distance from the screen's edge, in reference pixels.</summary>
    private const float Radius = 16f, Inset = 30f;
    private static readonly Raylib_cs.Color Outline = new(30, 27, 46, 230);

    /// <summary>Call after EndMode3D, with the figures the frame draws.</summary>
    public static void Draw(List<CharacterFigure> people, GameCamera camera, Screen screen)
    {
        // Never so small that a narrow window loses them.
        var scale = MathF.Max(screen.UiScale, 0.7f);
        var inset = Inset * scale;
        var centre = new Vector2(screen.Width / 2f, screen.Height / 2f);
        for (var i = 0; i < people.Count; i++)
        {
            var figure = people[i];
            if (figure.Owner.Tag != StaffTag) continue;
            var at = camera.WorldToScreen(figure.Owner.Position + new Vector3(0, figure.Height * 0.5f, 0));
            // The camera counts y up from the bottom; raylib's screen counts it down from the top.
            var point = new Vector2(at.X, screen.Height - at.Y);
            var behind = at.Z < camera.NearPlane;
            if (!behind && point.X >= 0 && point.X <= screen.Width && point.Y >= 0 && point.Y <= screen.Height) continue;

            var towards = point - centre;
            if (behind) towards = -towards;
            if (towards.LengthSquared() < 1e-6f) continue;
            var edge = OnEdge(centre, towards, screen.Width / 2f - inset, screen.Height / 2f - inset);
            DrawMarker(edge, Vector2.Normalize(towards), RaylibSpace.Color(figure.BodyColor), scale);
        }
    }

    /// <summary>Where the line from the centre along <paramref name="direction"/> leaves the inset rectangle.</summary>
    private static Vector2 OnEdge(Vector2 centre, Vector2 direction, float halfWidth, float halfHeight)
    {
        var sx = MathF.Abs(direction.X) < 1e-6f ? float.MaxValue : halfWidth / MathF.Abs(direction.X);
        var sy = MathF.Abs(direction.Y) < 1e-6f ? float.MaxValue : halfHeight / MathF.Abs(direction.Y);
        return centre + direction * MathF.Min(sx, sy);
    }

    private static void DrawMarker(Vector2 at, Vector2 outward, Raylib_cs.Color body, float scale)
    {
        var r = Radius * scale;
        var side = new Vector2(-outward.Y, outward.X);
        var tip = at + outward * (r * 1.9f);
        var left = at + outward * (r * 0.6f) + side * (r * 0.75f);
        var right = at + outward * (r * 0.6f) - side * (r * 0.75f);
        Raylib.DrawTriangle(tip, right, left, Outline);
        Raylib.DrawTriangle(left, right, tip, Outline);
        Raylib.DrawCircleV(at, r + 2.5f * scale, Outline);
        Raylib.DrawCircleV(at, r, body);
        // A pair of eyes: it is someone.
        var eye = r * 0.22f;
        Raylib.DrawCircleV(at + new Vector2(-r * 0.35f, -r * 0.1f), eye, Outline);
        Raylib.DrawCircleV(at + new Vector2(r * 0.35f, -r * 0.1f), eye, Outline);
    }
}
