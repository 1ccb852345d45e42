using System.Numerics;

namespace Nosh.Engine.Physics;

/// <summary>Separating-axis test for two convex boxes given by their corners.</summary>
internal static class Boxes
{
    public static bool Overlap(Vector3[] a, Vector3[] b)
    {
        Span<Vector3> axes = stackalloc Vector3[15];
        var ea = Edges(a);
        var eb = Edges(b);
        var n = 0;
        for (var i = 0; i < 3; i++) axes[n++] = ea[i];
        for (var i = 0; i < 3; i++) axes[n++] = eb[i];
        for (var i = 0; i < 3; i++)
            for (var j = 0; j < 3; j++)
                axes[n++] = Vector3.Cross(ea[i], eb[j]);
        foreach (var axis in axes)
        {
            if (axis.LengthSquared() < 1e-10f) continue;
            Project(a, axis, out var minA, out var maxA);
            Project(b, axis, out var minB, out var maxB);
            if (maxA < minB || maxB < minA) return false;
        }
        return true;
    }

    // Corners are ordered x-major, then y, then z: 0-4 is the x edge, 0-2 the y edge, 0-1 the z edge.
    private static Vector3[] Edges(Vector3[] c) => new[] { c[4] - c[0], c[2] - c[0], c[1] - c[0] };

    private static void Project(Vector3[] corners, Vector3 axis, out float min, out float max)
    {
        min = float.MaxValue;
        max = float.MinValue;
        foreach (var c in corners)
        {
            var d = Vector3.Dot(c, axis);
            min = MathF.Min(min, d);
            max = MathF.Max(max, d);
        }
    }
}
