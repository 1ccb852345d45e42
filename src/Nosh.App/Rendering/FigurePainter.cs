using System.Numerics;
using System.Runtime.CompilerServices;
using Nosh.Engine.Animation;
using Nosh.Engine.Rendering;
using GameColor = Nosh.Engine.Rendering.Color;

namespace Nosh.App.Rendering;

/// <summary>
/// Draws <see cref="CharacterFigure"/>s: a friendly low-poly person of capsules and spheres
/// at its object's pose (facing the object's +z), posed from its animation state machine
/// (<see cref="FigurePose"/>), its belly swollen by the bubble deformer on its belly child.
/// Each figure keeps its step cycle and the pose it is blending from; these follow the
/// game's scaled time once every game frame, so they freeze while the game is paused and
/// play the same however often the window draws.
/// </summary>
internal sealed class FigurePainter
{
    /// <summary>The figure's parts are measured for this height and scaled to the figure's own.</summary>
    private const float LaidOutHeight = 1.7f;
    /// <summary>Seconds to blend from one activity's pose to the next.</summary>
    private const float BlendSeconds = 0.25f;

    // Legs, from the hip joints down.
    private const float HipX = 0.115f, Thigh = 0.34f, Shin = 0.36f, AnkleToSole = 0.08f;
    // Torso, from the hips up.
    private const float ShoulderX = 0.27f, ShoulderY = 0.40f, UpperArm = 0.25f, Forearm = 0.23f;
    private const float NeckY = 0.48f, HeadAboveNeck = 0.19f, HeadSize = 0.46f;
    // The belly at rest; it grows by a share of the bubble's radius and pushes the arms out as it does.
    private const float BellyRadius = 0.16f, BellyY = 0.17f, BellyZ = 0.06f, BellyGrowth = 0.75f, ArmsOutPerBelly = 55f;

    private static readonly GameColor Hair = new(92, 58, 38);
    private static readonly GameColor Eye = new(34, 28, 40);
    private static readonly GameColor Cheek = new(247, 150, 140);

    private readonly ShapePainter _solids;
    private readonly ConditionalWeakTable<CharacterFigure, Motion> _motions = new();
    /// <summary>The one colour of the figure being drawn, or none for its own.</summary>
    private GameColor? _only;

    public FigurePainter(ShapePainter solids) => _solids = solids;

    /// <summary>Moves a figure's animation on to the game's present time; once every game frame.</summary>
    public void Advance(CharacterFigure figure)
    {
        var machine = figure.Owner.GetComponent<AnimationStateMachine>();
        var motion = _motions.GetValue(figure, _ => new Motion());
        var time = figure.Services.Clock.Time;
        var activity = machine == null ? FigurePose.Activity.Idle : FigurePose.ActivityOf(machine);
        var walkFactor = machine == null ? 1f : FigurePose.WalkFactor(machine);

        // The step cycle advances at the pace of the moment, so a change of pace never jumps the legs.
        if (motion.Started) motion.Cycle += Math.Max(0, time - motion.Time) * FigurePose.Cadence(activity, walkFactor);
        motion.Time = time;

        var target = machine == null ? FigurePose.Idle((float)time) : FigurePose.Of(activity, machine, time, motion.Cycle);
        if (!motion.Started || activity != motion.Activity)
        {
            motion.From = motion.Started ? motion.Shown : target;
            motion.Activity = activity;
            motion.ChangedAt = time;
            motion.Started = true;
        }
        var blend = Math.Clamp((float)((time - motion.ChangedAt) / BlendSeconds), 0f, 1f);
        motion.Shown = FigurePose.Lerp(motion.From, target, blend * blend * (3 - 2 * blend));
    }

    /// <summary>
    /// Draws a figure in the pose <see cref="Advance"/> last gave it, in its own colours or
    /// all in <paramref name="only"/>; call between BeginMode3D and EndMode3D.
    /// </summary>
    public void Draw(CharacterFigure figure, GameColor? only = null)
    {
        _only = only;
        // A figure no game frame has moved yet stands at ease.
        var pose = _motions.TryGetValue(figure, out var motion) ? motion.Shown : FigurePose.Idle((float)figure.Services.Clock.Time);
        var scale = figure.Height / LaidOutHeight;
        var belly = BellyGrowth * BubbleRadius(figure) / scale;
        var root = Matrix4x4.CreateScale(scale) * figure.Owner.WorldMatrix;

        var hips = Matrix4x4.CreateTranslation(pose.Shake + new Vector3(0, StandingHipHeight(pose) + pose.Lift, 0)) * root;
        DrawLeg(hips, -1, pose.LeftHip, pose.LeftKnee, pose.LegsOut, figure.LegColor);
        DrawLeg(hips, 1, pose.RightHip, pose.RightKnee, pose.LegsOut, figure.LegColor);
        // Trousers round the hips, under the shirt.
        Solid(ShapeKind.Sphere, 0.4f, Matrix4x4.CreateScale(1, 0.75f, 0.8f) * hips, figure.LegColor);

        var torso = Matrix4x4.CreateRotationY(Radians(pose.Twist)) * Matrix4x4.CreateRotationX(Radians(pose.Lean)) * Matrix4x4.CreateTranslation(0, pose.Bob, 0) * hips;
        Draw(ShapeKind.Capsule, new Vector3(0.5f, 0.64f, 0), Matrix4x4.CreateScale(1, 1, 0.7f) * At(0, 0.22f, 0) * torso, figure.BodyColor);
        var bellyRadius = BellyRadius + belly;
        Solid(ShapeKind.Sphere, 2 * bellyRadius, At(0, BellyY - 0.2f * belly, BellyZ + 0.8f * belly) * torso, figure.BodyColor);

        var armsOut = ArmsOutPerBelly * belly;
        DrawArm(torso, -1, pose.LeftShoulder, pose.LeftArmOut + armsOut, pose.LeftElbow, figure);
        DrawArm(torso, 1, pose.RightShoulder, pose.RightArmOut + armsOut, pose.RightElbow, figure);

        var head = At(0, HeadAboveNeck, 0) * Matrix4x4.CreateRotationX(Radians(pose.HeadPitch)) * At(0, NeckY, 0) * torso;
        DrawHead(head, figure.SkinColor);
        if (figure.CapColor.A > 0) DrawCap(head, figure.CapColor);
        _only = null;
    }

    /// <summary>A thigh and shin from the hip joint, leaning out by <paramref name="legOut"/>, and a shoe kept flat to the hips.</summary>
    private void DrawLeg(Matrix4x4 hips, int side, float hip, float knee, float legOut, GameColor color)
    {
        // Out first, then the swing, as the arms do.
        var outward = side * Radians(legOut);
        var thigh = Matrix4x4.CreateRotationZ(outward) * Matrix4x4.CreateRotationX(-Radians(hip)) * At(side * HipX, 0, 0) * hips;
        Limb(thigh, Thigh, 0.17f, color);
        var shin = Matrix4x4.CreateRotationX(Radians(knee)) * At(0, -Thigh, 0) * thigh;
        Limb(shin, Shin, 0.15f, color);
        // The leg's turns undone in reverse order, so the sole lies flat.
        var flat = Matrix4x4.CreateRotationX(Radians(hip)) * Matrix4x4.CreateRotationZ(-outward) * Matrix4x4.CreateRotationX(-Radians(knee));
        var ankle = flat * At(0, -Shin, 0) * shin;
        Draw(ShapeKind.Box, new Vector3(0.14f, 0.09f, 0.25f), At(0, 0.045f - AnkleToSole, 0.05f) * ankle, Darker(color, 0.55f));
    }

    /// <summary>A sleeve, a bare forearm and a hand from the shoulder; <paramref name="side"/> is -1 left, 1 right.</summary>
    private void DrawArm(Matrix4x4 torso, int side, float shoulder, float armOut, float elbow, CharacterFigure figure)
    {
        // Out first, then the swing about the shoulders' axis: the arm keeps its sideways lean however far it swings.
        var upper = Matrix4x4.CreateRotationZ(side * Radians(armOut)) * Matrix4x4.CreateRotationX(-Radians(shoulder)) * At(side * ShoulderX, ShoulderY, 0) * torso;
        Limb(upper, UpperArm, 0.13f, figure.BodyColor);
        var lower = Matrix4x4.CreateRotationX(-Radians(elbow)) * At(0, -UpperArm, 0) * upper;
        Limb(lower, Forearm, 0.105f, figure.SkinColor);
        Solid(ShapeKind.Sphere, 0.13f, At(0, -Forearm - 0.02f, 0) * lower, figure.SkinColor);
    }

    /// <summary>A round head with a cap of hair over the top and back, two eyes, a nose and rosy cheeks on the front.</summary>
    private void DrawHead(Matrix4x4 head, GameColor skin)
    {
        var r = HeadSize / 2;
        Solid(ShapeKind.Sphere, HeadSize, head, skin);
        Solid(ShapeKind.Sphere, HeadSize * 1.05f, At(0, 0.045f, -0.07f) * head, Hair);
        foreach (var side in (ReadOnlySpan<int>)[-1, 1])
        {
            Solid(ShapeKind.Sphere, 0.07f, OnFace(side * 0.075f, 0.0f, r) * head, Eye);
            Solid(ShapeKind.Sphere, 0.07f, OnFace(side * 0.12f, -0.07f, r - 0.02f) * head, Cheek);
        }
        Solid(ShapeKind.Sphere, 0.07f, OnFace(0, -0.04f, r + 0.01f) * head, skin);
    }

    /// <summary>A round cap over the top of the head with a peak at the front.</summary>
    private void DrawCap(Matrix4x4 head, GameColor color)
    {
        Draw(ShapeKind.Sphere, new Vector3(HeadSize * 1.12f), Matrix4x4.CreateScale(1, 0.62f, 1) * At(0, 0.1f, -0.03f) * head, color);
        Draw(ShapeKind.Box, new Vector3(0.3f, 0.04f, 0.2f), At(0, 0.14f, 0.22f) * head, Darker(color, 0.8f));
        Solid(ShapeKind.Sphere, 0.09f, At(0, 0.25f, -0.03f) * head, new GameColor(255, 255, 255));
    }

    /// <summary>The radius of the belly child's bubble, in world units; 0 with no bubble.</summary>
    private static float BubbleRadius(CharacterFigure figure)
    {
        var owner = figure.Owner;
        if (figure.BellyChild < 0 || figure.BellyChild >= owner.ChildCount) return 0;
        var bubble = owner.GetChild(figure.BellyChild).GetComponent<BubbleDeformer>();
        return bubble is { Enabled: true } ? Math.Max(0, bubble.Radius) : 0;
    }

    /// <summary>How high the hips stand for the pose's leg angles, so that the lower foot meets the floor.</summary>
    private static float StandingHipHeight(in FigurePose pose) =>
        MathF.Max(LegDrop(pose.LeftHip, pose.LeftKnee), LegDrop(pose.RightHip, pose.RightKnee)) * MathF.Cos(Radians(pose.LegsOut));

    private static float LegDrop(float hip, float knee) =>
        Thigh * MathF.Cos(Radians(hip)) + Shin * MathF.Cos(Radians(hip - knee)) + AnkleToSole;

    /// <summary>A limb hanging from its joint: a capsule whose round ends sit on the joint and the far end.</summary>
    private void Limb(Matrix4x4 joint, float length, float thickness, GameColor color) =>
        Draw(ShapeKind.Capsule, new Vector3(thickness, length + thickness, 0), At(0, -length / 2, 0) * joint, color);

    private void Solid(ShapeKind kind, float size, Matrix4x4 place, GameColor color) =>
        Draw(kind, new Vector3(size), place, color);

    private void Draw(ShapeKind kind, Vector3 size, Matrix4x4 place, GameColor color) =>
        _solids.DrawSolid(kind, size, place, _only ?? color);

    /// <summary>A point on the front of a head of radius <paramref name="r"/>, from its height and side.</summary>
    private static Matrix4x4 OnFace(float x, float y, float r) => At(x, y, MathF.Sqrt(MathF.Max(0, r * r - x * x - y * y)));

    private static Matrix4x4 At(float x, float y, float z) => Matrix4x4.CreateTranslation(x, y, z);

    private static float Radians(float degrees) => degrees * MathF.PI / 180;

    private static GameColor Darker(GameColor c, float f) => new((byte)(c.R * f), (byte)(c.G * f), (byte)(c.B * f), c.A);

    /// <summary>One figure's animation between frames.</summary>
    private sealed class Motion
    {
        public bool Started;
        public double Time;
        /// <summary>Walk and run cycles so far; the fraction is where the legs are in their stride.</summary>
        public double Cycle;
        public FigurePose.Activity Activity;
        public double ChangedAt;
        public FigurePose From;
        public FigurePose Shown;
    }
}
