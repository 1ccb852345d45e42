/*
 * Tests FindWithTag by asking once, making one named change to a loaded scene, and asking again.
 * Changes lists each change with the name expected afterwards, and the switch in the test carries
 * it out. The first question matters because the scene keeps its answers, and a change that failed
 * to drop them would give the old object back.
 */
using Nosh.Engine.Content;
using Nosh.Engine.Hosting;
using Nosh.Engine.Scene;

namespace Nosh.Tests.Engine;

/// <summary>
/// Finding an object by its tag: the first active one in scene order, and still the right
/// one after objects are switched off, destroyed, retagged, moved to other parents or added,
/// though the scene keeps its answers between such changes.
/// </summary>
public class FindWithTagTests
{
    /// <summary>
    /// Scene order goes through Front and its children before Back, so Waiter A comes before Waiter
    /// B. The cook carries another tag and is not found until it is retagged.
    /// </summary>
    private const string Hall = """
        { "objects": [
            { "name": "Front", "children": [ { "name": "Waiter A", "tag": "Waiter" } ] },
            { "name": "Back", "children": [ { "name": "Waiter B", "tag": "Waiter" }, { "name": "Cook", "tag": "Cook" } ] }
        ] }
        """;

    /// <summary>
    /// The host is stepped once, so the changes are made to a running scene; the caller disposes
    /// the host.
    /// </summary>
    private static GameHost Start()
    {
        var host = TestHost.New(TestHost.Options(new SceneLibrary().AddScene("Hall", Hall)) with { StrictErrors = true });
        host.Start("Hall");
        host.Step();
        return host;
    }

    /// <summary>
    /// The names must match the cases in the test's switch exactly. "nothing" has no case, so the
    /// second question simply repeats the first.
    /// </summary>
    public static TheoryData<string, string?> Changes => new()
    {
        { "nothing", "Waiter A" },
        { "Waiter A switched off", "Waiter B" },
        { "its parent switched off", "Waiter B" },
        { "Waiter A destroyed", "Waiter B" },
        { "Waiter A retagged", "Waiter B" },
        { "the cook retagged a waiter and moved to the front", "Cook" },
        { "a new waiter put first", "Waiter C" },
        { "every waiter switched off", null },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void The_first_active_object_with_the_tag_is_found_after_any_change(string change, string? expected)
    {
        using var host = Start();
        var scene = host.Scene!;
        // Asked once before the change, so any answer kept from then would show.
        Assert.Equal("Waiter A", scene.FindWithTag("Waiter")!.Name);
        SceneObject At(string path) => scene.Find(path)!;

        switch (change)
        {
            case "Waiter A switched off": At("/Front/Waiter A").SetActive(false); break;
            // Waiter A's own switch stays on; it is passed over because its parent is off.
            case "its parent switched off": At("/Front").SetActive(false); break;
            case "Waiter A destroyed": scene.Destroy(At("/Front/Waiter A")); break;
            case "Waiter A retagged": At("/Front/Waiter A").Tag = "Guest"; break;
            case "the cook retagged a waiter and moved to the front":
                var cook = At("/Back/Cook");
                cook.Tag = "Waiter";
                cook.SetParent(At("/Front"));
                // Switched off so that the cook, now under Front, comes ahead of Waiter B in Back.
                At("/Front/Waiter A").SetActive(false);
                break;
            case "a new waiter put first":
                var front = At("/Front");
                var newcomer = scene.CreateObject("Waiter C", front);
                newcomer.Tag = "Waiter";
                // The newcomer was added after Waiter A under Front, so Waiter A has to move to
                // Back for it to come first.
                At("/Front/Waiter A").SetParent(At("/Back"));
                break;
            case "every waiter switched off":
                At("/Front/Waiter A").SetActive(false);
                At("/Back/Waiter B").SetActive(false);
                break;
        }

        Assert.Equal(expected, scene.FindWithTag("Waiter")?.Name);
    }
}
