using System.Numerics;

namespace Nosh.Tests.Engine;

/// <summary>Comparisons of vectors and angles within float rounding.</summary>
internal static class Near
{
    public static void Equal(Vector3 expected, Vector3 actual, float tolerance = 1e-4f)
    {
        if (Vector3.Distance(expected, actual) > tolerance) Assert.Fail($"expected {expected}, got {actual}");
    }

    public static void Equal(Vector2 expected, Vector2 actual, float tolerance = 1e-3f)
    {
        if (Vector2.Distance(expected, actual) > tolerance) Assert.Fail($"expected {expected}, got {actual}");
    }

    /// <summary>Two compass angles in degrees, the same direction whatever turns apart.</summary>
    public static void SameAngle(float expected, float actual, float tolerance = 1e-3f)
    {
        var apart = ((actual - expected) % 360f + 540f) % 360f - 180f;
        if (MathF.Abs(apart) > tolerance) Assert.Fail($"expected {expected} degrees, got {actual}");
    }
}
