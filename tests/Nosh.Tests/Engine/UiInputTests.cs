/*
 * Plays short pointer scripts against a scene with one button and, in some layouts, a panel
 * stretched over the screen, and checks whether each press goes to the UI or to the game. BuildUi
 * binds the button to a Probe, whose Pokes gives the clicks, while the same Probe records on its
 * updates the pointer state that game code sees. A press belongs to the side it began on: dragging
 * off the button loses the click without handing the press to the game.
 */
using System.Numerics;
using Nosh.Engine.Input;
using Nosh.Engine.Ui;

namespace Nosh.Tests.Engine;

public sealed class UiInputTests
{
    public enum Layout
    {
        Button,
        ButtonOnOpenPanel,
        ButtonAndClosedPanel,
        ButtonAndPanelThatLetsPressesThrough,
    }

    // The button covers x 100..300, y 100..200 (bottom-left origin); (400, 500) is off it.
    [Theory]
    [InlineData(Layout.Button, "0 down 150 150\n3 up 160 160", 1, false)]
    [InlineData(Layout.Button, "0 down 150 150\n1 up 150 150\n2 down 150 150\n3 up 299 199", 2, false)]
    [InlineData(Layout.Button, "0 down 150 150\n2 move 400 500\n3 up 400 500", 0, false)]
    [InlineData(Layout.Button, "0 down 150 150\n1 up 400 500\n2 down 400 500\n4 up 400 500", 0, true)]
    [InlineData(Layout.Button, "0 down 400 500\n3 up 400 500", 0, true)]
    [InlineData(Layout.Button, "0 down 400 500\n2 move 150 150\n3 up 150 150", 0, true)]
    [InlineData(Layout.ButtonOnOpenPanel, "0 down 150 150\n3 up 150 150", 1, false)]
    [InlineData(Layout.ButtonOnOpenPanel, "0 down 400 500\n3 up 400 500", 0, false)]
    [InlineData(Layout.ButtonAndClosedPanel, "0 down 400 500\n3 up 400 500", 0, true)]
    [InlineData(Layout.ButtonAndPanelThatLetsPressesThrough, "0 down 400 500\n3 up 400 500", 0, true)]
    public void PressesOnTheUiNeverReachTheGame(Layout layout, string script, int expectedClicks, bool gameSeesAPress)
    {
        using var h = new SceneHarness(InputScript.Parse(script, "ui-test"));
        var seen = new List<(bool WentDown, bool Held, bool Released)>();
        var player = h.Add("Player", new Probe
        {
            Updated = p => seen.Add((p.Services.Pointer.WentDown, p.Services.Pointer.Held, p.Services.Pointer.Released)),
        });
        BuildUi(h, layout, player);
        h.Play();

        // The last scripted event falls on frame 4, so six frames leave room for its release to be
        // seen.
        h.Host.Step(6);

        Assert.Equal(expectedClicks, player.Pokes);
        // The three flags share one expectation because a press is withheld or passed on as a
        // whole. In the third row the pointer is held and released at (400, 500), yet stays hidden
        // since it went down on the button.
        Assert.Equal(gameSeesAPress, seen.Any(s => s.WentDown));
        Assert.Equal(gameSeesAPress, seen.Any(s => s.Held));
        Assert.Equal(gameSeesAPress, seen.Any(s => s.Released));
    }

    private static void BuildUi(SceneHarness h, Layout layout, Probe target)
    {
        var panel = layout == Layout.Button ? null : h.Scene.CreateObject("Panel");
        if (panel != null)
        {
            panel.AddComponent(new UiRect { Stretch = true });
            panel.AddComponent(new UiPanel { BlocksPointer = layout != Layout.ButtonAndPanelThatLetsPressesThrough });
            panel.SetActive(layout != Layout.ButtonAndClosedPanel);
        }
        // Only ButtonOnOpenPanel makes the button a child of the panel; elsewhere it is a root
        // object, so closing the panel does not deactivate it.
        var button = h.Scene.CreateObject("Button", layout == Layout.ButtonOnOpenPanel ? panel : null);
        button.AddComponent(new UiRect { Anchor = Vector2.Zero, Pivot = Vector2.Zero, Offset = new(100, 100), Size = new(200, 100) });
        var clickable = new UiButton();
        clickable.OnClick.Add(new ButtonBinding(target, typeof(Probe).GetMethod(nameof(Probe.Poke))!, 1));
        button.AddComponent(clickable);
    }
}
