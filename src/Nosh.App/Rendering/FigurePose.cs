using System.Numerics;
using Nosh.Engine.Animation;

namespace Nosh.App.Rendering;

/// <summary>
/// How a character figure holds itself in one frame: joint angles in degrees and a few
/// offsets in figure units (a figure is laid out 1.7 units tall and scaled to its height).
/// Legs and arms hang straight down at 0; a positive swing takes a limb forward, a bend
/// folds a knee back or an elbow forward, and "out" lifts an arm away from the body.
/// The poses of the character's animations are built here from its animation parameters.
/// </summary>
internal struct FigurePose
{
    /// <summary>What the figure is doing, one at a time, in the order the character's parameters win.</summary>
    public enum Activity { Idle, HoldTray, Walk, WalkTray, Run, EatStanding, Sit, EatSeated, Hide, Boxing, Fear }

    /// <summary>The hips are stood on the lower foot; this raises them further (sitting on a seat, the bounce of a run).</summary>
    public float Lift;
    /// <summary>The torso tips forward from the hips (negative leans back).</summary>
    public float Lean;
    /// <summary>The torso turns on the hips, as a yaw does: positive brings the left shoulder forward.</summary>
    public float Twist;
    /// <summary>The torso rises and falls on the hips: breathing.</summary>
    public float Bob;
    /// <summary>The whole figure moves by this: the trembling of fear.</summary>
    public Vector3 Shake;
    /// <summary>Each leg leans out sideways from its hip by this: feet planted apart.</summary>
    public float LegsOut;
    public float HeadPitch;
    public float LeftHip, LeftKnee, RightHip, RightKnee;
    public float LeftShoulder, LeftArmOut, LeftElbow;
    public float RightShoulder, RightArmOut, RightElbow;

    private const float BreathSeconds = 3.2f;
    private const float BiteSeconds = 1.3f;
    private const float DrinkSeconds = 1.0f;
    private const float KahrolSeconds = 1.0f;
    /// <summary>One jab of each fist in this time.</summary>
    private const float PunchSeconds = 0.9f;
    private const float RunCadence = 2.7f;
    /// <summary>A knee folds most just after its foot leaves the floor, before the thigh swings through (radians ahead of the swing).</summary>
    private const float KneeLead = 0.5f;

    /// <summary>
    /// The activity the parameters ask for: fear, then boxing, hiding, sitting or eating at a
    /// table, eating standing, running, walking (with a tray or without), standing (the same).
    /// The staff's parameters (boxing, the waiter's tray) count only where the machine declares them.
    /// </summary>
    public static Activity ActivityOf(AnimationStateMachine machine)
    {
        if (machine.GetBool("Fear")) return Activity.Fear;
        if (DeclaredAndSet(machine, "Boxing")) return Activity.Boxing;
        if (machine.GetBool("Hide")) return Activity.Hide;
        if (machine.GetBool("Eat")) return Activity.EatSeated;
        if (machine.GetBool("Sit")) return Activity.Sit;
        if (machine.GetBool("EatWithoutSit")) return Activity.EatStanding;
        if (machine.GetBool("Run")) return Activity.Run;
        var tray = DeclaredAndSet(machine, "WaiterWalk");
        if (machine.GetBool("Walk")) return tray ? Activity.WalkTray : Activity.Walk;
        return tray ? Activity.HoldTray : Activity.Idle;
    }

    private static bool DeclaredAndSet(AnimationStateMachine machine, string name) =>
        machine.Defines(name, ParameterKind.Bool) && machine.GetBool(name);

    /// <summary>The walk factor, 0.25 (a slow step) to 1 (full walking speed).</summary>
    public static float WalkFactor(AnimationStateMachine machine) => Math.Clamp(machine.GetFloat("MoveSpeed"), 0.25f, 1f);

    /// <summary>Stride cycles a second (one cycle is a step of each foot): a slow walk ambles, a run hurries.</summary>
    public static float Cadence(Activity activity, float walkFactor) => activity switch
    {
        Activity.Walk or Activity.WalkTray => 0.9f + 1.2f * walkFactor,
        Activity.Run => RunCadence,
        _ => 0f,
    };

    /// <summary>
    /// The pose for an activity at scaled time <paramref name="time"/>, with the walk or run
    /// cycle at <paramref name="cycle"/> (in cycles), and the drink and upset gestures laid over it.
    /// </summary>
    public static FigurePose Of(Activity activity, AnimationStateMachine machine, double time, double cycle)
    {
        var t = (float)time;
        var phase = (float)(cycle % 1.0 * 2 * Math.PI);
        var pose = activity switch
        {
            Activity.Fear => Fear(t),
            Activity.Boxing => Boxing(t),
            Activity.Hide => Hide(t),
            Activity.EatSeated => EatSeated(t),
            Activity.Sit => Sit(t),
            Activity.EatStanding => EatStanding(t),
            Activity.Run => Run(phase),
            Activity.Walk => Walk(phase, WalkFactor(machine)),
            Activity.WalkTray => WithTray(Walk(phase, WalkFactor(machine))),
            Activity.HoldTray => WithTray(Idle(t)),
            _ => Idle(t),
        };
        pose = WithDrink(pose, machine.SecondsSinceTrigger("Drink"));
        var kahrol = machine.Defines("Kahrol", ParameterKind.Trigger) ? machine.SecondsSinceTrigger("Kahrol") : double.PositiveInfinity;
        return WithKahrol(pose, kahrol, t);
    }

    /// <summary>Standing at ease: arms loose at the sides, the chest rising and falling.</summary>
    public static FigurePose Idle(float t)
    {
        var breath = Breath(t);
        return new FigurePose
        {
            Bob = 0.012f * breath,
            HeadPitch = 2 * breath,
            LeftKnee = 2, RightKnee = 2,
            LeftShoulder = 2 * breath, LeftArmOut = 8, LeftElbow = 10,
            RightShoulder = 2 * breath, RightArmOut = 8, RightElbow = 10,
        };
    }

    /// <summary>
    /// A step cycle: the legs swing in turn, a knee bending as its foot leaves the floor and
    /// straightening as it reaches forward, the arms swing against the legs. A faster walk takes longer strides and leans more.
    /// </summary>
    public static FigurePose Walk(float phase, float walkFactor)
    {
        var stride = 16 + 14 * walkFactor;
        var lift = 12 + 28 * walkFactor;
        var swing = MathF.Sin(phase);
        var through = MathF.Cos(phase + KneeLead);
        return new FigurePose
        {
            Lean = 3 + 5 * walkFactor,
            RightHip = stride * swing, RightKnee = 5 + lift * MathF.Max(0, through),
            LeftHip = -stride * swing, LeftKnee = 5 + lift * MathF.Max(0, -through),
            RightShoulder = -0.9f * stride * swing, RightArmOut = 8, RightElbow = 15 + 15 * walkFactor,
            LeftShoulder = 0.9f * stride * swing, LeftArmOut = 8, LeftElbow = 15 + 15 * walkFactor,
            HeadPitch = -2,
        };
    }

    /// <summary>Running: long strides, heels kicking up behind, bent arms pumping, leaning into it, a bounce each step.</summary>
    public static FigurePose Run(float phase)
    {
        var swing = MathF.Sin(phase);
        var through = MathF.Cos(phase + 1.5f * KneeLead);
        return new FigurePose
        {
            Lean = 18,
            Lift = 0.04f * MathF.Abs(MathF.Cos(phase)),
            RightHip = 42 * swing, RightKnee = 18 + 75 * MathF.Max(0, through),
            LeftHip = -42 * swing, LeftKnee = 18 + 75 * MathF.Max(0, -through),
            RightShoulder = -48 * swing, RightArmOut = 12, RightElbow = 85,
            LeftShoulder = 48 * swing, LeftArmOut = 12, LeftElbow = 85,
            HeadPitch = -12,
        };
    }

    /// <summary>On a chair: thighs forward along the seat, shins down, hands on the lap.</summary>
    public static FigurePose Sit(float t)
    {
        var breath = Breath(t);
        return new FigurePose
        {
            // The shins alone would stand the hips lower than a seat about 0.45 up.
            Lift = 0.13f,
            Lean = -3,
            Bob = 0.01f * breath,
            HeadPitch = 2 * breath,
            LeftHip = 88, LeftKnee = 86, RightHip = 88, RightKnee = 86,
            LeftShoulder = 30, LeftArmOut = 6, LeftElbow = 45,
            RightShoulder = 30, RightArmOut = 6, RightElbow = 45,
        };
    }

    /// <summary>Seated at the table, leaning in: one hand rests on the table, the other takes bites to the mouth.</summary>
    public static FigurePose EatSeated(float t)
    {
        var pose = Sit(t);
        var bite = Bite(t);
        pose.Lean = 10;
        pose.HeadPitch = 10 - 8 * bite;
        pose.LeftShoulder = 55; pose.LeftArmOut = 2; pose.LeftElbow = 30;
        ToMouth(ref pose, bite);
        return pose;
    }

    /// <summary>Standing, one hand holding the food at the chest, the other taking bites.</summary>
    public static FigurePose EatStanding(float t)
    {
        var pose = Idle(t);
        var bite = Bite(t);
        pose.HeadPitch = 6 - 6 * bite;
        pose.LeftShoulder = 25; pose.LeftArmOut = -8; pose.LeftElbow = 95;
        ToMouth(ref pose, bite);
        return pose;
    }

    /// <summary>Crouched low: a deep squat, hunched over the knees with the arms round them.</summary>
    public static FigurePose Hide(float t)
    {
        var breath = Breath(t);
        return new FigurePose
        {
            Lean = 32,
            Bob = 0.006f * breath,
            HeadPitch = 8,
            LeftHip = 110, LeftKnee = 150, RightHip = 110, RightKnee = 150,
            LeftShoulder = 68, LeftArmOut = -6, LeftElbow = 55,
            RightShoulder = 68, RightArmOut = -6, RightElbow = 55,
        };
    }

    /// <summary>Frozen in fright: hands thrown up beside the head, knees weak, recoiling, the whole body trembling.</summary>
    public static FigurePose Fear(float t)
    {
        // Sines of unrelated fast frequencies add up to a shiver that never visibly repeats.
        var a = MathF.Sin(t * 61.3f) + 0.6f * MathF.Sin(t * 97.1f + 1.3f);
        var b = MathF.Sin(t * 73.7f + 0.7f) + 0.6f * MathF.Sin(t * 53.9f + 2.1f);
        var c = MathF.Sin(t * 88.1f + 2.9f);
        return new FigurePose
        {
            Shake = new Vector3(0.012f * a, 0.006f * c, 0.01f * b),
            Lean = -8,
            HeadPitch = -6 + 3 * c,
            LeftHip = 10, LeftKnee = 22, RightHip = 10, RightKnee = 22,
            LeftShoulder = 130 + 5 * a, LeftArmOut = 38, LeftElbow = 45 + 6 * b,
            RightShoulder = 130 + 5 * b, RightArmOut = 38, RightElbow = 45 + 6 * a,
        };
    }

    /// <summary>
    /// Squared up to fight: feet planted apart, the left a little ahead, knees bouncing,
    /// fists up on either side of the chin, jabbing left and right in turn with the
    /// shoulders turning into each punch.
    /// </summary>
    public static FigurePose Boxing(float t)
    {
        var bounce = MathF.Abs(MathF.Sin(t * 2 * MathF.PI / PunchSeconds * 2));
        var beat = t / PunchSeconds % 1f;
        var left = Jab(beat);
        var right = Jab((beat + 0.5f) % 1f);
        var pose = new FigurePose
        {
            Lean = 10,
            Twist = 20 * (left - right),
            HeadPitch = 8,
            LegsOut = 13,
            LeftHip = 16 + 6 * bounce, LeftKnee = 26 + 14 * bounce,
            RightHip = 2 + 6 * bounce, RightKnee = 20 + 14 * bounce,
        };
        Fist(ref pose.LeftShoulder, ref pose.LeftArmOut, ref pose.LeftElbow, left);
        Fist(ref pose.RightShoulder, ref pose.RightArmOut, ref pose.RightElbow, right);
        return pose;
    }

    /// <summary>0 (fist guarding the chin) to 1 (arm out straight) and back, in the first share of a beat: out fast, back slower.</summary>
    private static float Jab(float beat)
    {
        const float strike = 0.1f, back = 0.3f;
        if (beat < strike) return MathF.Sin(MathF.PI / 2 * beat / strike);
        if (beat < back) return 0.5f + 0.5f * MathF.Cos(MathF.PI * (beat - strike) / (back - strike));
        return 0;
    }

    /// <summary>An arm between the guard, the forearm up in front of the shoulder, and a jab straight ahead at shoulder height.</summary>
    private static void Fist(ref float shoulder, ref float armOut, ref float elbow, float jab)
    {
        shoulder = Lerp(50, 92, jab);
        armOut = Lerp(4, -6, jab);
        elbow = Lerp(112, 4, jab);
    }

    /// <summary>
    /// The waiter's right arm: upper arm by the side, forearm held out level in front as if
    /// under a tray, steady whatever the legs and the lean do.
    /// </summary>
    public static FigurePose WithTray(FigurePose pose)
    {
        const float shoulder = 20;
        pose.RightShoulder = shoulder;
        pose.RightArmOut = 16;
        // Leaning forward tips the upper arm back; the elbow takes it up so the forearm stays level.
        pose.RightElbow = 90 + pose.Lean - shoulder;
        return pose;
    }

    /// <summary>
    /// The upset gesture: for a second after the trigger both arms are thrown up, fists
    /// shaking, and the head tips back; the arms fly up fast and come down slower.
    /// </summary>
    public static FigurePose WithKahrol(FigurePose pose, double secondsSinceKahrol, float t)
    {
        if (!(secondsSinceKahrol >= 0 && secondsSinceKahrol < KahrolSeconds)) return pose;
        var s = (float)(secondsSinceKahrol / KahrolSeconds);
        var raise = s < 0.15f ? s / 0.15f : s > 0.7f ? (1 - s) / 0.3f : 1f;
        raise = raise * raise * (3 - 2 * raise);
        var shake = 8 * MathF.Sin(t * 2 * MathF.PI * 5);
        pose.LeftShoulder = Lerp(pose.LeftShoulder, 160 + shake, raise);
        pose.LeftArmOut = Lerp(pose.LeftArmOut, 30, raise);
        pose.LeftElbow = Lerp(pose.LeftElbow, 25, raise);
        pose.RightShoulder = Lerp(pose.RightShoulder, 160 - shake, raise);
        pose.RightArmOut = Lerp(pose.RightArmOut, 30, raise);
        pose.RightElbow = Lerp(pose.RightElbow, 25, raise);
        pose.Lean = Lerp(pose.Lean, pose.Lean - 6, raise);
        pose.HeadPitch = Lerp(pose.HeadPitch, -20, raise);
        return pose;
    }

    /// <summary>The drink gesture: for a second after the trigger the right hand rises to the mouth and the head tips back.</summary>
    public static FigurePose WithDrink(FigurePose pose, double secondsSinceDrink)
    {
        if (!(secondsSinceDrink >= 0 && secondsSinceDrink < DrinkSeconds)) return pose;
        var raise = MathF.Sin(MathF.PI * (float)(secondsSinceDrink / DrinkSeconds));
        pose.RightShoulder = Lerp(pose.RightShoulder, 75, raise);
        pose.RightArmOut = Lerp(pose.RightArmOut, -22, raise);
        pose.RightElbow = Lerp(pose.RightElbow, 125, raise);
        pose.HeadPitch = Lerp(pose.HeadPitch, -18, raise);
        return pose;
    }

    /// <summary>Part way from one pose to another: 0 is <paramref name="a"/>, 1 is <paramref name="b"/>.</summary>
    public static FigurePose Lerp(in FigurePose a, in FigurePose b, float w) => new()
    {
        Lift = Lerp(a.Lift, b.Lift, w),
        Lean = Lerp(a.Lean, b.Lean, w),
        Twist = Lerp(a.Twist, b.Twist, w),
        Bob = Lerp(a.Bob, b.Bob, w),
        Shake = Vector3.Lerp(a.Shake, b.Shake, w),
        LegsOut = Lerp(a.LegsOut, b.LegsOut, w),
        HeadPitch = Lerp(a.HeadPitch, b.HeadPitch, w),
        LeftHip = Lerp(a.LeftHip, b.LeftHip, w),
        LeftKnee = Lerp(a.LeftKnee, b.LeftKnee, w),
        RightHip = Lerp(a.RightHip, b.RightHip, w),
        RightKnee = Lerp(a.RightKnee, b.RightKnee, w),
        LeftShoulder = Lerp(a.LeftShoulder, b.LeftShoulder, w),
        LeftArmOut = Lerp(a.LeftArmOut, b.LeftArmOut, w),
        LeftElbow = Lerp(a.LeftElbow, b.LeftElbow, w),
        RightShoulder = Lerp(a.RightShoulder, b.RightShoulder, w),
        RightArmOut = Lerp(a.RightArmOut, b.RightArmOut, w),
        RightElbow = Lerp(a.RightElbow, b.RightElbow, w),
    };

    /// <summary>The right arm part way between resting low (0) and the hand at the mouth (1).</summary>
    private static void ToMouth(ref FigurePose pose, float bite)
    {
        pose.RightShoulder = Lerp(40, 58, bite);
        pose.RightArmOut = Lerp(4, -24, bite);
        pose.RightElbow = Lerp(55, 128, bite);
    }

    /// <summary>-1 to 1, one slow breath.</summary>
    private static float Breath(float t) => MathF.Sin(t * 2 * MathF.PI / BreathSeconds);

    /// <summary>0 (hand down) to 1 (at the mouth), lingering at each end, one bite a cycle.</summary>
    private static float Bite(float t)
    {
        var s = 0.5f - 0.5f * MathF.Cos(t * 2 * MathF.PI / BiteSeconds);
        return s * s * (3 - 2 * s);
    }

    private static float Lerp(float a, float b, float w) => a + (b - a) * w;
}
