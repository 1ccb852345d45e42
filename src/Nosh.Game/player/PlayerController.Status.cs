using System.Numerics;
using Nosh.Engine.Rendering;
using Nosh.Engine.Routines;
using Nosh.Engine.Services;
using Nosh.Engine.Tweens;
using Nosh.Game.Level;
using Nosh.Game.Staff;

namespace Nosh.Game.Player;

/// <summary>
/// The restaurant's alert after each meal (red cones for 6 s, yellow for 5 s, then white;
/// red for good once the meal is complete), the capture, and the ends of a level: the
/// lose scenes after a catch and the win scenes at the door.
/// </summary>
public sealed partial class PlayerController
{
    public static readonly Color Red = new(255, 0, 0);
    public static readonly Color Yellow = new(255, 235, 4);
    private const float ConeAlpha = 0.4f;

    /// <summary>The alert colour last asked of the cones (white, yellow or red) and its alpha, before the palette.</summary>
    private Color fovPhase = Color.White;
    private byte fovAlpha = 102;

    /// <summary>(Re)starts the alert from its beginning.</summary>
    public void CheckStatus()
    {
        StopRoutine(TempCheckStatusCourtine);
        TempCheckStatusCourtine = StartRoutine(CheckStatusCourtine());
    }

    private IEnumerator<Wait> CheckStatusCourtine()
    {
        Services.Log.Write((Danger ? "True" : "False") + " - Danger");
        if (gameController!.CheckGameComplated() || Danger)
        {
            // Lasting danger: nothing in the level clears it again.
            SetFovColor(Red, ConeAlpha);
            Danger = true;
            yield return Wait.EndOfFrame;
            yield break;
        }
        SetFovColor(Red, ConeAlpha);
        Danger = true;
        yield return Wait.Seconds(6f);
        SetNormal();
        SetWarning(true);
        SetFovColor(Yellow, ConeAlpha);
        yield return Wait.Seconds(5f);
        SetFovColor(Color.White, ConeAlpha);
        SetNormal();
        yield return Wait.EndOfFrame;
    }

    public bool isDanger() => Danger;

    public void SetDanger(bool state) => Danger = state;

    /// <summary>The warning phase: every staff member shows its WTF bubble, the customer goes crazy.</summary>
    public void SetWarning(bool status)
    {
        Warning = status;
        if (!status) return;
        foreach (var obj in Scene.FindAllWithTag("AI"))
        {
            var staff = StaffOn(obj);
            staff?.Emoji?.Wtf();
        }
        var customer = Scene.FindWithTag("Customer");
        if (customer is { ChildCount: > 0 }) customer.GetChild(0).GetComponent<Emoji>()?.Crazy();
    }

    public void SetNormal()
    {
        Danger = false;
        SetWarning(false);
    }

    /// <summary>
    /// Fades every view cone to a colour (shown in the colour-blind palette when the player
    /// chose it); once the meal is complete the pointers turn to the door.
    /// </summary>
    public void SetFovColor(Color color, float Alpha)
    {
        fovPhase = color;
        fovAlpha = (byte)MathF.Round(Math.Clamp(Alpha, 0f, 1f) * 255);
        var colorBlind = ColorBlind;
        FovMaterial!.Pattern = ConePalette.PatternOf(color, colorBlind);
        Scene.Tweens.Start(new MaterialColorTween(FovMaterial, ConePalette.Shown(color, colorBlind).WithAlpha(fovAlpha), 1.5f));
        if (!gameController!.CheckGameComplated()) return;
        targetPointer!.GetComponent<TargetPointer>()!.Target = Scene.FindWithTag("Door");
        targetPointer2!.SetActive(true);
    }

    /// <summary>The palette was switched in the options: the cones show the present phase in it at once.</summary>
    public void RefreshFovPalette()
    {
        var colorBlind = ColorBlind;
        Scene.Tweens.StopAllOf(FovMaterial!.Owner);
        FovMaterial.Pattern = ConePalette.PatternOf(fovPhase, colorBlind);
        FovMaterial.Color = ConePalette.Shown(fovPhase, colorBlind).WithAlpha(fovAlpha);
    }

    private bool ColorBlind => Services.Prefs.GetInt(ConePalette.ColorBlindKey, 0) == 1;

    public bool isBusted() => Busted;

    /// <summary>For the trace only: where on the floor something happened to the character (a heatmap reads these).</summary>
    private void TracePlace(string type, Vector3 p)
    {
        Services.Trace.Event(type, w =>
        {
            w.WriteStartArray("pos");
            w.WriteNumberValue(MathF.Round(p.X, 3));
            w.WriteNumberValue(MathF.Round(p.Z, 3));
            w.WriteEndArray();
        });
    }

    /// <summary>Caught: the character freezes in fear, facing the first guard, for the rest of the level.</summary>
    public void setBusted()
    {
        gameController!.soundPlayer("Fear");
        Busted = true;
        TracePlace("caught", Owner.Position);
        Animation.Fear();
        Emoji!.Scared();
        playerCanMove = false;
        // A catch during an automatic walk ends the walk: otherwise the character would walk
        // on to its chair, away from the guard who runs to where it was caught.
        GoFoodZoneActive = false;
        if (TapToGoActive) StopRoutine(TapToGoCourtineTemp);
        navMeshAgent!.ResetPath();
        // Nothing moves a caught character: not a move into a seat or a hiding place, not a get-up.
        Scene.Tweens.StopAllOf(Owner);
        Vector3 guard = Vector3.Zero;
        foreach (var obj in Scene.FindAllWithTag("AI"))
        {
            if (StaffOn(obj) is { IsGuard: true })
            {
                guard = obj.Position;
                break;
            }
        }
        StartRoutine(BustedFreezer());
        FaceOnTheFloor(guard);
    }

    private IEnumerator<Wait> BustedFreezer()
    {
        while (true)
        {
            playerCanMove = false;
            PlayerState = Busy;
            yield return Wait.Seconds(0.25f);
        }
    }

    /// <summary>Reports the loss and loads one of the three lose scenes.</summary>
    public void LoseCheck()
    {
        gameController!.soundPlayer("Lose");
        var level = Services.Prefs.GetString(ButtonsController.CurrentLevelKey, "");
        Services.Analytics1.Progression(ProgressionStatus.Fail, "Kaybettigi Level :", level, Services.Prefs.GetInt(GameController.PointKey, 0));
        Services.Analytics2.Progression(ProgressionType.Failed, "Level_Fail", level);
        var r = Services.Random.Range(0, 3);
        Services.Scenes.LoadScene(r switch { 0 => "Lose", 1 => "Lose 1", _ => "Lose 2" });
    }

    /// <summary>Starts the win routine, as the door does.</summary>
    public void WinCheck() => StartRoutine(WinLoading());

    /// <summary>At the door: once the meal is complete, report the win and load one of the two win scenes.</summary>
    private IEnumerator<Wait> WinLoading()
    {
        yield return Wait.Seconds(0.2f);
        // Caught in the doorway: the catch ends the level, not the door.
        if (Busted || !gameController!.CheckGameComplated()) yield break;
        var level = Services.Prefs.GetString(ButtonsController.CurrentLevelKey, "");
        Services.Analytics1.Progression(ProgressionStatus.Complete, "Kazandigi Level :", level, Services.Prefs.GetInt(GameController.PointKey, 0));
        Services.Analytics2.Progression(ProgressionType.Completed, "Level_Success", level);
        var r = Services.Random.Range(0, 2);
        Services.Scenes.LoadScene(r == 1 ? "Win 1" : "Win");
    }

    /// <summary>The staff component of an object tagged "AI" that takes part in the alert, if any.</summary>
    private static IStaffMember? StaffOn(Nosh.Engine.Scene.SceneObject obj)
    {
        foreach (var c in obj.Components)
        {
            if (c is IStaffMember staff) return staff;
        }
        return null;
    }
}
