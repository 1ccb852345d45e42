/*
 * Checks how Camera maps world points to the screen and back, on scenes built by SceneHarness with
 * one camera from AddCamera. Screen x grows to the right and y upwards, in pixels from the bottom
 * left, and z is the depth in front of the camera. The view is laid out for a 540 by 960 reference
 * screen, and other sizes must still show all of it.
 */
using System.Numerics;
using Nosh.Engine.Maths;
using Nosh.Engine.Rendering;

namespace Nosh.Tests.Engine;

public sealed class CameraTests
{
    /// <summary>
    /// Says only on which side of the centre a point falls, so the rows need no projected pixel
    /// values.
    /// </summary>
    public enum OnScreen { Centre, RightOfCentre, AboveCentre }

    // Camera position, Euler pitch and yaw, a world point, and where it shows.
    [Theory]
    [InlineData(0f, 0f, 0f, 0f, 0f, 0f, 0f, 10f, OnScreen.Centre)]
    [InlineData(0f, 0f, 0f, 0f, 0f, 1f, 0f, 10f, OnScreen.RightOfCentre)]
    [InlineData(0f, 0f, 0f, 0f, 0f, 0f, 1f, 10f, OnScreen.AboveCentre)]
    [InlineData(0f, 0f, 0f, 0f, 90f, 10f, 0f, 0f, OnScreen.Centre)]
    [InlineData(0f, 0f, 0f, 0f, 90f, 10f, 0f, -1f, OnScreen.RightOfCentre)]
    // The level camera: behind and above, looking down towards +z; +x is screen right, +z screen up.
    [InlineData(0f, 10f, -10f, 45f, 0f, 0f, 0f, 0f, OnScreen.Centre)]
    [InlineData(0f, 10f, -10f, 45f, 0f, 1f, 0f, 0f, OnScreen.RightOfCentre)]
    [InlineData(0f, 10f, -10f, 45f, 0f, 0f, 0f, 1f, OnScreen.AboveCentre)]
    public void WorldPointsShowWhereTheCameraSeesThem(
        float cx, float cy, float cz, float pitch, float yaw, float px, float py, float pz, OnScreen expected)
    {
        using var h = new SceneHarness();
        var camera = AddCamera(h, new Vector3(cx, cy, cz), Angles.FromEuler(pitch, yaw, 0));

        var screen = camera.WorldToScreen(new Vector3(px, py, pz));

        // Half of the harness's default 540 by 960 screen.
        const float centreX = 270, centreY = 480;
        // Checked first because a point behind the camera could also project to a plausible x and
        // y.
        Assert.True(screen.Z > 0, "the point is in front of the camera");
        switch (expected)
        {
            case OnScreen.Centre:
                Near.Equal(new Vector2(centreX, centreY), new Vector2(screen.X, screen.Y));
                break;
            case OnScreen.RightOfCentre:
                // The margin of one pixel keeps rounding from passing as a shift, while the other
                // coordinate must stay on the centre line.
                Assert.True(screen.X > centreX + 1, $"{screen} is not right of centre");
                Assert.Equal(centreY, screen.Y, 3);
                break;
            case OnScreen.AboveCentre:
                Assert.True(screen.Y > centreY + 1, $"{screen} is not above centre");
                Assert.Equal(centreX, screen.X, 3);
                break;
        }
    }

    [Fact]
    public void The_field_of_view_is_vertical_and_pixels_are_square()
    {
        using var h = new SceneHarness();
        var camera = AddCamera(h, Vector3.Zero, Quaternion.Identity);
        camera.FieldOfView = 50;
        // Half of the 50 degree view at depth 10: tan 25° times 10 is about 4.66, the height of
        // the top edge above the axis.
        var edge = MathF.Tan(25 * Angles.DegToRad) * 10;

        var top = camera.WorldToScreen(new Vector3(0, edge, 10));
        // Square pixels make the half width the half height times 540/960, about 2.62 units, which
        // must land on x 540.
        var right = camera.WorldToScreen(new Vector3(edge * 540 / 960, 0, 10));

        Near.Equal(new Vector2(270, 960), new Vector2(top.X, top.Y));
        Near.Equal(new Vector2(540, 480), new Vector2(right.X, right.Y));
        Assert.Equal(10f, top.Z, 4);
    }

    [Theory]
    // screen width, height: the reference screen, a wide one, a narrow one
    [InlineData(540, 960)]
    [InlineData(1920, 1080)]
    [InlineData(300, 1000)]
    public void AScreenNarrowerThanTheReferenceStillShowsTheReferenceWidthAndAWiderOneItsHeight(int width, int height)
    {
        using var h = new SceneHarness(screenWidth: width, screenHeight: height);
        var camera = AddCamera(h, Vector3.Zero, Quaternion.Identity);
        camera.FieldOfView = 50;
        var edge = MathF.Tan(25 * Angles.DegToRad) * 10;

        // The points at the reference screen's top edge and its right edge.
        var top = camera.WorldToScreen(new Vector3(0, edge, 10));
        // At 300 by 1000 this point lands on x 300, while the top edge falls near y 767, well
        // inside the screen.
        var right = camera.WorldToScreen(new Vector3(edge * 540 / 960, 0, 10));

        // Compares the screen's shape with the reference's 0.5625. The reference screen itself is
        // not narrower, so it takes the height branch.
        var narrow = width / (float)height < 540f / 960f;
        if (narrow) Assert.Equal(width, right.X, 2);
        else Assert.Equal(height, top.Y, 2);
        // Whichever edge was matched exactly, the other must not be cut off; the 0.01 allows for
        // rounding.
        Assert.True(right.X <= width + 0.01f && top.Y <= height + 0.01f, "both edges of the reference view are on the screen");
    }

    // Camera position, Euler angles, the yaw of a parent it hangs under, and the screen size.
    [Theory]
    [InlineData(0f, 10f, -10f, 45f, 0f, 0f, 0f, 540, 960)]
    [InlineData(2f, 3f, 4f, 10f, -120f, 5f, 0f, 1920, 1080)]
    [InlineData(-1f, 6f, 2f, 70f, 30f, 0f, 135f, 300, 900)]
    public void A_screen_points_ray_passes_through_the_world_point_shown_there(
        float cx, float cy, float cz, float ex, float ey, float ez, float parentYaw, int width, int height)
    {
        using var h = new SceneHarness(screenWidth: width, screenHeight: height);
        var rig = h.Scene.CreateObject("Rig");
        // A turned parent makes the camera's local and world rotations differ, so using the wrong
        // one for the ray would show.
        rig.LocalRotation = Angles.Yaw(parentYaw);
        var camera = AddCamera(h, new Vector3(cx, cy, cz), Angles.FromEuler(ex, ey, ez));
        camera.Owner.SetParent(rig);
        var o = camera.Owner;

        foreach (var offset in new[] { new Vector3(0, 0, 8), new Vector3(2, -1, 8), new Vector3(-3, 2, 5) })
        {
            // Built from the camera's world axes after it is parented, so offset.Z is the depth
            // that WorldToScreen should report, whatever the parent's turn.
            var world = o.Position + o.Right * offset.X + o.Up * offset.Y + o.Forward * offset.Z;
            var screen = camera.WorldToScreen(world);
            var ray = camera.ScreenPointToRay(new Vector2(screen.X, screen.Y));

            Assert.Equal(offset.Z, screen.Z, 3);
            Near.Equal(o.Position, ray.Origin);
            // The direction must have unit length for the distance passed to GetPoint below to be
            // a true world distance.
            Assert.Equal(1f, ray.Direction.Length(), 4);
            Near.Equal(world, ray.GetPoint(Vector3.Distance(o.Position, world)), 1e-3f);
        }
    }

    private static Camera AddCamera(SceneHarness h, Vector3 position, Quaternion rotation)
    {
        // The transform set here is local, and equals the world one only while the camera has no
        // turned or moved parent.
        var camera = h.Add("Camera", new Camera());
        camera.Owner.LocalPosition = position;
        camera.Owner.LocalRotation = rotation;
        return camera;
    }
}
