using System.Numerics;
using Nosh.Engine.Ui;
using Raylib_cs;
using GameColor = Nosh.Engine.Rendering.Color;

namespace Nosh.App.Rendering;

/// <summary>
/// The game's coordinates in raylib's. The game's world reads left-handed (a camera looking
/// along +z sees +x on its right); raylib is right-handed, so every position, direction and
/// model matrix has its x mirrored. Game screens count y up from the bottom; raylib's
/// screen counts it down from the top.
/// </summary>
internal static class RaylibSpace
{
    private static readonly Matrix4x4 MirrorX = Matrix4x4.CreateScale(-1, 1, 1);

    public static Vector3 Point(Vector3 world) => new(-world.X, world.Y, world.Z);

    public static Vector3 Direction(Vector3 world) => new(-world.X, world.Y, world.Z);

    /// <summary>
    /// A game model matrix (row vectors, as System.Numerics writes them) as raylib takes it:
    /// mirrored, and transposed, since raylib's matrices are the column-vector form.
    /// </summary>
    public static Matrix4x4 Model(Matrix4x4 gameModel) => Matrix4x4.Transpose(gameModel * MirrorX);

    public static Color Color(GameColor c) => new(c.R, c.G, c.B, c.A);

    /// <summary>A bottom-left-origin screen rectangle as raylib's top-left-origin one.</summary>
    public static Rectangle Rect(ScreenRect r, int screenHeight) => new(r.X, screenHeight - r.Y - r.Height, r.Width, r.Height);
}
