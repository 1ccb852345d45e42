/*
 * Checks which animator bools each request method of AIAnimationController sets or clears, and
 * that its sound relay plays the name it is given. The scene holds only the controller and its
 * state machine, so a changed bool comes from the call under test. Each table row runs twice on
 * one animator, from all bools false and then from all true, which tells a bool that is left alone
 * from one that is written.
 */
using Nosh.Game.Staff;

namespace Nosh.Tests.Staff;

public class AIAnimationControllerTests
{
    /// <summary>
    /// The order counts: set bools are read back in this order and compared as a sequence, so the
    /// table must list names the same way.
    /// </summary>
    private static readonly string[] Bools = ["Walk", "Run", "WaiterWalk", "Boxing"];

    /// <summary>A staff member's animation alone: no staff logic writes to it meanwhile.</summary>
    private const string Crew = """
        { "name": "Crew", "components": [
            { "type": "AIAnimationController" },
            { "type": "AnimationStateMachine", "Bools": ["Walk", "Run", "WaiterWalk", "Boxing"] } ] },
        """;

    /// <summary>Operation; the bools set afterwards starting from none set; starting from all set.</summary>
    public static TheoryData<string, string, string> Operations => new()
    {
        { "Walk", "Walk", "Walk Run WaiterWalk Boxing" },
        { "DontWalk", "", "Run WaiterWalk Boxing" },
        { "Run", "Run", "Walk Run WaiterWalk Boxing" },
        { "DontRun", "", "Walk WaiterWalk Boxing" },
        // Idle only stops running: a walking staff member keeps "Walk".
        { "Idle", "", "Walk WaiterWalk Boxing" },
        { "WaiterWalk", "WaiterWalk", "Walk Run WaiterWalk Boxing" },
        { "DontWaiterWalk", "", "Walk Run Boxing" },
        { "Boxing", "Boxing", "Boxing" },
    };

    [Theory]
    [MemberData(nameof(Operations))]
    public void Each_request_writes_its_bool_parameters(string operation, string fromNone, string fromAll)
    {
        using var run = new StaffRun(Crew);
        var animator = run.Animator("Crew");
        var controller = run.Object("Crew").GetComponent<AIAnimationController>()!;

        foreach (var (start, expected) in new[] { (false, fromNone), (true, fromAll) })
        {
            foreach (var name in Bools) animator.SetBool(name, start);
            // The table's operation is the method name itself, found by reflection, so a renamed
            // method fails here and not at compile time.
            typeof(AIAnimationController).GetMethod(operation, Type.EmptyTypes)!.Invoke(controller, null);
            // An empty expectation has to split into no entries, since one empty name would not
            // equal an empty list of set bools.
            Assert.Equal(expected.Split(' ', StringSplitOptions.RemoveEmptyEntries), Bools.Where(animator.GetBool));
        }
    }

    [Fact]
    public void Its_sound_relay_plays_the_named_sound()
    {
        using var run = new StaffRun(Crew);
        var before = run.Sounds().Count;

        run.Object("Crew").GetComponent<AIAnimationController>()!.soundPlayer("Plate");

        Assert.Equal(["Plate"], run.Sounds().Skip(before));
    }
}
