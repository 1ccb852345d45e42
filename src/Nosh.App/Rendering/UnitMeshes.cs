using System.Numerics;
using Raylib_cs;

namespace Nosh.App.Rendering;

/// <summary>
/// The unit solids every shape and body part is drawn from, each round one made at a few
/// tessellations: a round shape is drawn with as many rings and slices as its size on the
/// screen shows, so a far or small ball (an eye, a plate seen from the ceiling) costs a
/// few dozen triangles where a near head keeps its smooth outline.
/// </summary>
internal sealed class UnitMeshes : IDisposable
{
    /// <summary>Sphere tessellations, finest first, as (rings, slices), and the smallest on-screen diameter in pixels each is used from.</summary>
    private static readonly (int Rings, int Slices, float FromPixels)[] SphereTiers =
    [
        (16, 24, 160f), (12, 18, 80f), (8, 12, 20f), (6, 8, 8f), (4, 6, 0f),
    ];

    /// <summary>Cylinder slices, finest first, and the smallest on-screen diameter in pixels each is used from.</summary>
    private static readonly (int Slices, float FromPixels)[] CylinderTiers =
    [
        (24, 160f), (18, 80f), (12, 20f), (8, 0f),
    ];

    private readonly Mesh[] _spheres;
    private readonly Mesh[] _cylinders;

    public UnitMeshes()
    {
        _spheres = new Mesh[SphereTiers.Length];
        for (var i = 0; i < SphereTiers.Length; i++) _spheres[i] = Raylib.GenMeshSphere(0.5f, SphereTiers[i].Rings, SphereTiers[i].Slices);
        _cylinders = new Mesh[CylinderTiers.Length];
        for (var i = 0; i < CylinderTiers.Length; i++) _cylinders[i] = Raylib.GenMeshCylinder(0.5f, 1, CylinderTiers[i].Slices);
    }

    public Mesh Cube { get; } = Raylib.GenMeshCube(1, 1, 1);
    public Mesh Plane { get; } = Raylib.GenMeshPlane(1, 1, 1, 1);

    /// <summary>How many distinct meshes there are: the index space of <see cref="IndexOf"/>.</summary>
    public int Count => 2 + _spheres.Length + _cylinders.Length;

    /// <summary>A unit sphere (diameter 1) fine enough for <paramref name="pixels"/> of diameter on the screen.</summary>
    public Mesh Sphere(float pixels) => _spheres[SphereTier(pixels)];

    /// <summary>A unit cylinder (diameter and height 1, from y = 0 up) fine enough for <paramref name="pixels"/> of diameter on the screen.</summary>
    public Mesh Cylinder(float pixels) => _cylinders[CylinderTier(pixels)];

    public static int SphereTier(float pixels)
    {
        for (var i = 0; i < SphereTiers.Length - 1; i++)
        {
            if (pixels >= SphereTiers[i].FromPixels) return i;
        }
        return SphereTiers.Length - 1;
    }

    public static int CylinderTier(float pixels)
    {
        for (var i = 0; i < CylinderTiers.Length - 1; i++)
        {
            if (pixels >= CylinderTiers[i].FromPixels) return i;
        }
        return CylinderTiers.Length - 1;
    }

    /// <summary>Each mesh's place among <see cref="Count"/>, by its vertex array's id on the GPU.</summary>
    public int IndexOf(Mesh mesh)
    {
        if (mesh.VaoId == Cube.VaoId) return 0;
        if (mesh.VaoId == Plane.VaoId) return 1;
        for (var i = 0; i < _spheres.Length; i++)
        {
            if (mesh.VaoId == _spheres[i].VaoId) return 2 + i;
        }
        for (var i = 0; i < _cylinders.Length; i++)
        {
            if (mesh.VaoId == _cylinders[i].VaoId) return 2 + _spheres.Length + i;
        }
        throw new ArgumentException("not one of the unit meshes", nameof(mesh));
    }

    /// <summary>The mesh at a place among <see cref="Count"/>.</summary>
    public Mesh At(int index) =>
        index == 0 ? Cube
        : index == 1 ? Plane
        : index < 2 + _spheres.Length ? _spheres[index - 2]
        : _cylinders[index - 2 - _spheres.Length];

    /// <summary>
    /// How many pixels across a thing of <paramref name="size"/> world units at <paramref name="distance"/>
    /// appears, for a screen <paramref name="screenHeight"/> pixels high seen with a vertical field of view in degrees.
    /// </summary>
    public static float PixelsAcross(float size, float distance, float screenHeight, float fieldOfView)
    {
        var focal = screenHeight * 0.5f / MathF.Tan(fieldOfView * 0.5f * MathF.PI / 180);
        return size * focal / MathF.Max(distance, 0.01f);
    }

    /// <summary>The largest length a game model matrix gives a unit along its three axes.</summary>
    public static float LargestScale(in Matrix4x4 m) =>
        MathF.Sqrt(MathF.Max(
            MathF.Max(m.M11 * m.M11 + m.M12 * m.M12 + m.M13 * m.M13, m.M21 * m.M21 + m.M22 * m.M22 + m.M23 * m.M23),
            m.M31 * m.M31 + m.M32 * m.M32 + m.M33 * m.M33));

    public void Dispose()
    {
        Raylib.UnloadMesh(Cube);
        Raylib.UnloadMesh(Plane);
        foreach (var mesh in _spheres) Raylib.UnloadMesh(mesh);
        foreach (var mesh in _cylinders) Raylib.UnloadMesh(mesh);
    }
}
