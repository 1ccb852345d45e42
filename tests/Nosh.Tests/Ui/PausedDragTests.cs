using System.Numerics;
using Nosh.Engine.Hosting;
using Nosh.Engine.Input;
using Nosh.Engine.Maths;
using Nosh.Game.Level;
using Nosh.Game.Player;
using Nosh.Game.Ui;

namespace Nosh.Tests.Ui;

/// <summary>While the options pause the game, a held drag neither turns nor walks the character.</summary>
public class PausedDragTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_drag_during_the_pause_leaves_the_character_where_it_stands(bool paused)
    {
        // The finger goes down at frame 5 and is held 200 px to the right from frame 6 on.
        var drag = InputScript.Parse("5 down 270 480\n6 move 470 480", "drag");
        using var host = TestHost.New(TestHost.Options(HudScenes.Library()) with
        {
            Pointer = drag,
            StrictErrors = true,
        });
        host.Start("Level1");
        host.Step();
        var player = host.Scene!.FindAll<PlayerController>().Single().Owner;
        var hud = host.Scene.FindAll<UIController>().Single();
        var start = player.Position;
        if (paused) hud.ActivateOptions();

        host.Step(60);
        var moved = Vector3.Distance(start, player.Position) > 0.5f;
        var yaw = Angles.YawOf(player.Rotation);

        Assert.Equal(!paused, moved);
        Assert.Equal(paused ? 0f : 90f, yaw, 0.01f);
        if (!paused) return;
        // Resumed, the same held drag walks again.
        hud.CloseOptions();
        host.Step(30);
        Assert.True(Vector3.Distance(start, player.Position) > 0.5f);
    }
}
