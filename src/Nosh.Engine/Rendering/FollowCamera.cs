using System.Numerics;
using Nosh.Engine.Scene;

namespace Nosh.Engine.Rendering;

/// <summary>
/// Keeps its object (a camera) at <see cref="Offset"/> from a target, easing towards it,
/// so the view follows the character smoothly. The camera's rotation is left as set.
/// </summary>
public sealed class FollowCamera : Component
{
    [SceneField(Required = true)] public SceneObject? Target;
    /// <summary>Where the camera stands relative to the target, in world units.</summary>
    [SceneField] public Vector3 Offset = new(0, 12, -7);
    /// <summary>How quickly it catches up: the share of the gap closed in a tenth of a second.</summary>
    [SceneField(Min = 0, Max = 1)] public float Smoothness = 0.5f;
    /// <summary>The camera stays within these world x and z bounds (min x, min z, max x, max z); all zero for none.</summary>
    [SceneField] public Vector2 MinBounds;
    [SceneField] public Vector2 MaxBounds;

    protected internal override void OnStart() => Owner.Position = Wanted();

    protected internal override void OnLateUpdate()
    {
        var dt = Services.Clock.DeltaTime;
        if (dt <= 0) return;
        // Frame-rate independent easing: the same share of the gap is closed every 0.1 s.
        var keep = MathF.Pow(1f - Math.Clamp(Smoothness, 0f, 0.999f), dt / 0.1f);
        Owner.Position = Vector3.Lerp(Wanted(), Owner.Position, keep);
    }

    private Vector3 Wanted()
    {
        var p = Target!.Position + Offset;
        if (MinBounds != MaxBounds)
        {
            p.X = Math.Clamp(p.X, MinBounds.X, MaxBounds.X);
            p.Z = Math.Clamp(p.Z, MinBounds.Y, MaxBounds.Y);
        }
        return p;
    }
}
