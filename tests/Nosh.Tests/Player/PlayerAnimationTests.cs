/*
 * Checks which animator parameters and sounds each pose method of PlayerAnimationController
 * produces, and that a missing animator parameter stops the level from loading. The pose test is
 * driven by the Operations table: it sets each bool, calls the method named in the row, steps one
 * frame and compares what is left. The load test removes the Drink trigger from the fixture
 * scene's text and reads the fault that Start reports.
 */
using Nosh.Game.Player;

namespace Nosh.Tests.Player;

public class PlayerAnimationTests
{
    /// <summary>
    /// The order matters: results are listed in this order, so each row of the table must name its
    /// bools in the same order.
    /// </summary>
    private static readonly string[] Bools = ["Walk", "Run", "Sit", "Eat", "Hide", "Fear", "EatWithoutSit"];

    /// <summary>Operation; the bools it leaves set, starting from every bool set; the sound it plays.</summary>
    public static TheoryData<string, string, string?> Operations => new()
    {
        { "Walk", "Walk Hide Fear EatWithoutSit", null },
        { "Run", "Walk Run Sit Hide Fear EatWithoutSit", "Run" },
        { "ChairSit", "Sit Hide Fear EatWithoutSit", "Sit" },
        { "ChairGetUp", "Walk Run Hide Fear EatWithoutSit", "Sit" },
        { "Idle", "Sit Eat Hide Fear EatWithoutSit", "Idle" },
        { "Eat", "Walk Run Sit Eat Hide Fear EatWithoutSit", "Eat" },
        { "Hide", "Walk Run Sit Eat Hide Fear EatWithoutSit", "Hide" },
        { "UnHide", "Walk Run Sit Eat Fear EatWithoutSit", "Hide" },
        { "Fear", "Eat Hide Fear EatWithoutSit", "Fear" },
        { "EatWithoutSit", "Eat Hide Fear EatWithoutSit", "Eat" },
        { "StopEatWithoutSit", "Eat Hide Fear", null },
        { "Drink", "Walk Run Sit Eat Hide Fear EatWithoutSit", "Drink" },
    };

    [Theory]
    [MemberData(nameof(Operations))]
    public void Each_pose_writes_its_parameters_and_plays_its_sound(string operation, string leftSet, string? sound)
    {
        using var run = PlayerRun.Fixture();
        var animator = run.Animator;
        // With every bool on, a name missing afterwards was cleared by the pose; Walk, for
        // example, drops Run, Sit and Eat.
        foreach (var name in Bools) animator.SetBool(name, true);
        // A marker value: Walk must replace it with its own 0.4, and the other poses must leave
        // 0.7 untouched.
        animator.SetFloat("MoveSpeed", 0.7f);
        var controller = run.Player.Owner.GetComponent<PlayerAnimationController>()!;

        // Walk takes a speed and is called directly; the others are looked up by name without
        // parameters, so renaming a method means changing its row too.
        if (operation == "Walk") controller.Walk(0.4f);
        else typeof(PlayerAnimationController).GetMethod(operation, Type.EmptyTypes)!.Invoke(controller, null);
        run.Host.Step();

        Assert.Equal(leftSet.Split(' '), Bools.Where(animator.GetBool));
        Assert.Equal(operation == "Walk" ? 0.4f : 0.7f, animator.GetFloat("MoveSpeed"));
        Assert.Equal(sound == null ? [] : [sound], run.SoundsSinceStart());
        // Works both ways: Drink must have fired its trigger just now, and no other pose may have
        // done so.
        Assert.Equal(operation == "Drink", animator.SecondsSinceTrigger("Drink") < 1);
    }

    [Fact]
    public void A_state_machine_without_a_parameter_the_character_uses_is_a_scene_fault()
    {
        // The replaced text must match the fixture's spelling exactly, or the trigger stays in and
        // the expected exception does not come.
        var scene = Nosh.Tests.Game.FixtureScenes.Level("Cake").Replace("\"Triggers\": [\"Drink\"]", "\"Triggers\": []");
        var library = new Nosh.Engine.Content.SceneLibrary().AddScene("Level1", scene)
            .AddTemplate(Nosh.Tests.Game.FixtureScenes.ParticleTemplate, """{ "name": "P", "components": [ { "type": "UiRect" } ] }""");
        using var host = TestHost.New(TestHost.Options(library));

        // The fault has to appear while the level starts, before any code asks for the Drink pose.
        var e = Assert.Throws<Nosh.Engine.Scene.SceneLoadException>(() => host.Start("Level1"));

        // Exactly one fault is allowed, so the rest of the changed scene must still load without
        // complaint.
        var fault = Assert.Single(e.Faults);
        Assert.Equal(("/Player", "PlayerAnimationController.animator"), (fault.ObjectPath, fault.Field));
        Assert.Contains("trigger parameter \"Drink\"", fault.Message);
    }
}
