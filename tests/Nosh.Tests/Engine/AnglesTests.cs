/*
 * Fixes the conventions of Angles: a compass angle of 0 points along +z and 90 along +x, and Euler
 * angles turn about z, then x, then y. The same directions are reached through several of its
 * methods, so they cannot drift apart unnoticed. Comparisons go through Near to allow for float
 * rounding.
 */
using System.Numerics;
using Nosh.Engine.Maths;

namespace Nosh.Tests.Engine;

public sealed class AnglesTests
{
    [Theory]
    [InlineData(0f, 0f, 1f)]
    [InlineData(90f, 1f, 0f)]
    [InlineData(-90f, -1f, 0f)]
    [InlineData(180f, 0f, -1f)]
    [InlineData(45f, 0.70710678f, 0.70710678f)]
    [InlineData(-135f, -0.70710678f, -0.70710678f)]
    public void ACompassAngleIsADirectionOnTheFloorAndAPositiveYawTurnsZTowardsX(float degrees, float x, float z)
    {
        var direction = new Vector3(x, 0, z);

        Near.Equal(direction, Angles.CompassDirection(degrees));
        Near.Equal(direction, Vector3.Transform(Vector3.UnitZ, Angles.Yaw(degrees)));
        Near.Equal(direction, Vector3.Transform(Vector3.UnitZ, Angles.FromEuler(0, degrees, 0)));
        // The added height of 5 must not matter: a compass angle depends only on x and z. Angles
        // are compared as directions, so 180 and -180 count as equal.
        Near.SameAngle(degrees, Angles.CompassAngle(direction + new Vector3(0, 5, 0)));
        Near.SameAngle(degrees, Angles.YawOf(Angles.Yaw(degrees)));
    }

    // Euler (x, y, z) in degrees and where the forward axis (+z) ends up.
    [Theory]
    [InlineData(0f, 0f, 0f, 0f, 0f, 1f)]
    [InlineData(30f, 0f, 0f, 0f, -0.5f, 0.8660254f)] // a positive x rotation tips forward downwards
    [InlineData(-30f, 0f, 0f, 0f, 0.5f, 0.8660254f)]
    [InlineData(30f, 90f, 0f, 0.8660254f, -0.5f, 0f)] // tipped, then turned: looking down along +x
    [InlineData(0f, 0f, 90f, 0f, 0f, 1f)] // z rolls about forward
    [InlineData(30f, 90f, 90f, 0.8660254f, -0.5f, 0f)]
    public void EulerAnglesPointTheForwardAxis(float x, float y, float z, float fx, float fy, float fz)
    {
        // For (30, 90, 0), +z first tips to (0, -0.5, 0.866), and the yaw then swings its z part
        // onto x, giving (0.866, -0.5, 0).
        Near.Equal(new Vector3(fx, fy, fz), Vector3.Transform(Vector3.UnitZ, Angles.FromEuler(x, y, z)));
    }

    [Theory]
    [InlineData(30f, 0f, 0f)]
    [InlineData(0f, 0f, 40f)]
    [InlineData(30f, 60f, 0f)]
    [InlineData(0f, 60f, 90f)]
    [InlineData(30f, 60f, 90f)]
    [InlineData(-45f, 120f, 10f)]
    [InlineData(90f, 45f, -30f)]
    public void EulerAnglesApplyZThenXThenY(float x, float y, float z)
    {
        var rotation = Angles.FromEuler(x, y, z);
        foreach (var v in new[] { Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ, new Vector3(1, -2, 3) })
        {
            // The innermost turn happens first, so this is z, then x, then y, each about a fixed
            // world axis. Rows with two or more angles are what tell this order from another.
            var stepwise = Turn(Turn(Turn(v, Vector3.UnitZ, z), Vector3.UnitX, x), Vector3.UnitY, y);
            Near.Equal(stepwise, Vector3.Transform(v, rotation));
        }
    }

    private static Vector3 Turn(Vector3 v, Vector3 axis, float degrees) =>
        Vector3.Transform(v, Quaternion.CreateFromAxisAngle(axis, degrees * Angles.DegToRad));
}
