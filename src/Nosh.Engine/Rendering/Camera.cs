using System.Numerics;
using Nosh.Engine.Maths;
using Nosh.Engine.Scene;

namespace Nosh.Engine.Rendering;

/// <summary>
/// A perspective camera at its object's pose, looking along the object's forward axis.
/// Screen positions are pixels from the bottom-left corner, y up.
/// </summary>
public sealed class Camera : Component
{
    /// <summary>Vertical field of view in degrees, on the reference portrait screen and any wider one.</summary>
    [SceneField(Min = 1, Max = 179)] public float FieldOfView = 50f;
    [SceneField(Min = 0.001, Max = 1000)] public float NearPlane = 0.1f;
    [SceneField(Min = 0.01, Max = 1_000_000)] public float FarPlane = 200f;
    [SceneField] public Color Background = new(40, 44, 52);

    private Screen ScreenSize => Services.Screen;

    /// <summary>
    /// The vertical field of view the screen shows, in degrees. A screen narrower than the
    /// reference portrait one opens it up, so that the reference screen's width of the play
    /// area stays in view and the level is never cut off at the sides; a wider screen keeps
    /// <see cref="FieldOfView"/> and shows more at the sides.
    /// </summary>
    public float ShownFieldOfView
    {
        get
        {
            var aspect = ScreenSize.Width / (float)ScreenSize.Height;
            const float reference = Screen.ReferenceWidth / (float)Screen.ReferenceHeight;
            if (aspect >= reference) return FieldOfView;
            var halfTan = MathF.Tan(FieldOfView * Angles.DegToRad / 2f) * reference / aspect;
            return 2f * MathF.Atan(halfTan) / Angles.DegToRad;
        }
    }

    private float Focal => ScreenSize.Height / 2f / MathF.Tan(ShownFieldOfView * Angles.DegToRad / 2f);

    /// <summary>
    /// The screen position of a world point; z is the distance in front of the camera
    /// (negative behind it).
    /// </summary>
    public Vector3 WorldToScreen(Vector3 world)
    {
        var rotation = Owner.Rotation;
        var d = world - Owner.Position;
        var right = Vector3.Transform(Vector3.UnitX, rotation);
        var up = Vector3.Transform(Vector3.UnitY, rotation);
        var forward = Vector3.Transform(Vector3.UnitZ, rotation);
        var x = Vector3.Dot(d, right);
        var y = Vector3.Dot(d, up);
        var z = Vector3.Dot(d, forward);
        var h = ScreenSize.Height;
        var focal = Focal;
        var depth = MathF.Abs(z) < 1e-6f ? 1e-6f : z;
        return new Vector3(ScreenSize.Width / 2f + x / depth * focal, h / 2f + y / depth * focal, z);
    }

    /// <summary>The ray from the camera through a screen position.</summary>
    public Ray ScreenPointToRay(Vector2 screen)
    {
        var rotation = Owner.Rotation;
        var h = ScreenSize.Height;
        var focal = Focal;
        var local = new Vector3((screen.X - ScreenSize.Width / 2f) / focal, (screen.Y - h / 2f) / focal, 1f);
        var direction = Vector3.Normalize(Vector3.Transform(local, rotation));
        return new Ray(Owner.Position, direction);
    }
}
