using System.Numerics;
using Nosh.Engine.Hosting;
using Nosh.Engine.Navigation;
using Nosh.Engine.Rendering;
using Nosh.Engine.Ui;
using Nosh.Game.Ui;
using Nosh.Tests.Player;
using Nosh.Tests.Staff;

namespace Nosh.Tests.Game;

/// <summary>
/// What the player sees of each built-in level in the portrait window: the room from wall to
/// wall and never the void past what lies outside it, the character wherever it walks, and
/// a HUD whose food icons stand side by side under the level's number.
/// </summary>
public class LevelViewTests
{
    public static TheoryData<string> Levels => new() { "Level1", "Level2", "Level3" };

    [Theory]
    [MemberData(nameof(Levels))]
    public void The_camera_frames_the_rooms_width_and_sees_only_the_room_and_its_surroundings(string level)
    {
        using var run = PlayerRun.BuiltIn(level, "");
        var scene = run.Host.Scene!;
        var camera = scene.MainCamera!;
        var screen = run.Host.Services.Screen;
        var floor = scene.Find("/Floor")!;
        var room = floor.GetComponent<WalkableArea>()!.Size;
        var outside = scene.Find("/Outside")!.GetComponent<Shape>()!;
        var agent = run.Player.Owner.GetComponent<NavAgent>()!;
        var (left, right) = (-room.X / 2, room.X / 2);
        var (near, far) = (floor.Position.Z - room.Y / 2, floor.Position.Z + room.Y / 2);

        // The character at the start, in each corner of the room and in its middle.
        var spots = new[] { Vector3.Zero, new(left + 0.6f, 0, near + 0.6f), new(right - 0.6f, 0, near + 0.6f),
                            new(left + 0.6f, 0, far - 0.6f), new(right - 0.6f, 0, far - 0.6f), new(0, 0, (near + far) / 2) };
        foreach (var spot in spots)
        {
            agent.Warp(spot);
            run.Host.Step(180);   // the camera's follow settles
            var at = run.Position;

            // The bottom row, the nearest, meets the floor beyond both side walls; farther rows see wider still.
            var bottomLeft = OnFloor(camera.ScreenPointToRay(new Vector2(0, 0)));
            var bottomRight = OnFloor(camera.ScreenPointToRay(new Vector2(screen.Width, 0)));
            Assert.True(bottomLeft.X <= left && bottomRight.X >= right,
                $"with the character at {at} the bottom row spans {bottomLeft.X} to {bottomRight.X}, short of the walls at {left} and {right}");

            // Every corner of the screen looks down onto the room or the ground round it.
            foreach (var corner in new[] { Vector2.Zero, new(screen.Width, 0), new(0, screen.Height), new(screen.Width, screen.Height) })
            {
                var ray = camera.ScreenPointToRay(corner);
                Assert.True(ray.Direction.Y < 0, $"the screen's corner {corner} looks above the horizon");
                var ground = OnFloor(ray) - (outside.Owner.Position + outside.Offset);
                Assert.True(MathF.Abs(ground.X) <= outside.Size.X / 2 && MathF.Abs(ground.Z) <= outside.Size.Z / 2,
                    $"the screen's corner {corner} sees the void at {ground} past the ground outside");
            }

            // The character, feet to head, is on the screen.
            foreach (var height in new[] { 0f, 1.8f })
            {
                var p = camera.WorldToScreen(at + new Vector3(0, height, 0));
                Assert.True(p.Z > 0 && p.X >= 0 && p.X <= screen.Width && p.Y >= 0 && p.Y <= screen.Height,
                    $"the character at {at} is off the screen at {p}");
            }
        }
    }

    [Theory]
    [InlineData("Level1", 1, new[] { "Hamburger" })]
    [InlineData("Level2", 2, new[] { "Cake", "Beef" })]
    [InlineData("Level3", 3, new[] { "Hamburger", "Cake", "Beef" })]
    public void The_hud_shows_the_levels_foods_side_by_side_from_the_left_under_its_number(string level, int number, string[] foods)
    {
        using var host = StaffLevelTests.Start(level);
        var scene = host.Scene!;
        var shown = new[] { "Hamburger", "Cake", "Beef" }
            .Select(f => scene.Find($"/Canvas/{f} Icon")!)
            .Where(icon => icon.ActiveInHierarchy)
            .OrderBy(icon => icon.GetComponent<UiRect>()!.ScreenRect.X)
            .ToList();

        Assert.Equal(foods.Select(f => f + " Icon"), shown.Select(icon => icon.Name));
        var rects = shown.Select(icon => icon.GetComponent<UiRect>()!.ScreenRect).ToList();
        var margin = rects[0].X;
        Assert.InRange(margin, 0f, 40f);
        for (var i = 1; i < rects.Count; i++)
        {
            // The same small gap between each pair, on one line: no empty place for a food the level does not ask for.
            Assert.InRange(rects[i].X - (rects[i - 1].X + rects[i - 1].Width), 0f, 12f);
            Assert.Equal(rects[0].Y, rects[i].Y);
        }
        var label = scene.Find("/Canvas/Level Number")!;
        Assert.Equal($"Level {number}", label.GetComponent<TextLabel>()!.Text);
        Assert.True(label.GetComponent<UiRect>()!.ScreenRect.Y + label.GetComponent<UiRect>()!.ScreenRect.Height <= rects[0].Y,
            "the level's number is not under the icons");
    }

    private static Vector3 OnFloor(Ray ray) => ray.GetPoint(-ray.Origin.Y / ray.Direction.Y);
}
