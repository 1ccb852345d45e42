using System.Numerics;
using Nosh.Engine.Maths;
using Nosh.Engine.Physics;
using Nosh.Engine.Routines;
using Nosh.Engine.Scene;
using Nosh.Engine.Tweens;
using Nosh.Game.Props;
using Nosh.Game.Staff;

namespace Nosh.Game.Player;

/// <summary>
/// What the character does when it walks into the restaurant's tagged places: it hides,
/// walks to the nearer chair of a food zone, sits and eats the dish on the table, eats a
/// dish standing, and reaches the door. Every dish lights its HUD icon, swells the belly,
/// upsets the customer, earns points and sets off the alert.
/// </summary>
public sealed partial class PlayerController
{
    /// <summary>The belly grows while its radius is below this.</summary>
    private const double FullBelly = 0.18;
    private const float BellyGrowth = 0.03f;

    protected override void OnTriggerEnter(Collider other)
    {
        // A caught character does nothing more: no seat, hiding place, meal or door can move or free it.
        if (Busted) return;
        var obj = other.Owner;
        switch (obj.Tag)
        {
            case "Chair":
                if (!CanSit2) return;
                SitAt(obj.GetComponent<Chair>());
                break;
            case "Hide":
                if (TapToGoActive) return;
                TempHide = obj;
                Hide(obj);
                break;
            case "Door":
                StartRoutine(WinLoading());
                break;
            case "EatWithoutSit":
                StartRoutine(EatWithStandingUp(obj));
                break;
            case "Yazarkasarrr":
                // Turns about the vertical axis only, to face the register.
                var toRegister = obj.Position - Owner.Position;
                toRegister.Y = 0;
                if (toRegister.LengthSquared() > 0) Scene.Tweens.Start(new RotateTween(Owner, Angles.LookRotation(toRegister), 0.5f));
                obj.GetComponent<YazarKasa>()?.StartKasa();
                break;
            case "FoodZone":
                if (!CanSit2) return;
                var zone = obj.GetComponent<FoodZoneInfo>();
                if (zone == null) return;
                playerCanMove = false;
                GoFoodZone(zone.GetChairPos(Owner.Position));
                break;
        }
    }

    protected override void OnTriggerExit(Collider other)
    {
        var obj = other.Owner;
        if (obj.Tag != "Yazarkasarrrr") return;
        // The leaving trigger may be a child of the register it belongs to.
        (obj.GetComponent<YazarKasa>() ?? obj.Parent?.GetComponent<YazarKasa>())?.StopKasa();
        CheckStatus();
    }

    /// <summary>A chair's trigger reached while sitting is allowed: sit down, and end any walk there.</summary>
    private void SitAt(Chair? chair)
    {
        if (chair != null) ChairSit(chair);
        CanSit = true;
    }

    /// <summary>Gets into a hiding place: its first child is the hidden pose.</summary>
    public void Hide(SceneObject hideObject)
    {
        var pose = hideObject.GetChild(0);
        Scene.Tweens.Start(new MoveTween(Owner, pose.Position, 0.5f));
        Scene.Tweens.Start(new RotateTween(Owner, pose.Rotation, 0.3f));
        Animation.Hide();
        // Behind the plant the staff walk past it.
        navMeshAgent!.Obstructs = false;
        playerCanMove = false;
        oldPos = mousePos;
        PlayerState = Hidden;
        TracePlace("hid", pose.Position);
        gameController!.soundPlayer("Hide");
    }

    /// <summary>Leaves the hiding place at its exit point, its second child.</summary>
    public void UnHide()
    {
        var exit = TempHide!.GetChild(1);
        // A hide move still under way would carry the character back behind the plant.
        Scene.Tweens.StopAllOf(Owner);
        Animation.UnHide();
        Owner.Position = exit.Position;
        Owner.Rotation = exit.Rotation;
        navMeshAgent!.Obstructs = true;
        playerCanMove = true;
        PlayerState = Free;
    }

    /// <summary>Sits down on a chair and starts watching its place at the table for a dish.</summary>
    public void ChairSit(Chair chair)
    {
        if (PlayerState == Hidden) return;
        gameController!.soundPlayer("Sit");
        var seat = chair.ChairSit();
        Scene.Tweens.Start(new MoveTween(Owner, seat.Position, 0.5f));
        Scene.Tweens.Start(new RotateTween(Owner, seat.Rotation, 0.3f));
        Animation.ChairSit();
        playerCanMove = false;
        oldPos = mousePos;
        TempChair = chair;
        PlayerState = Seated;
        StartRoutine(ChairSitController(seat));
        StartRoutine(EatOnMasa(chair.ChairFoodZone()));
        navMeshAgent!.ResetPath();
        CanSit2 = false;
        GoFoodZoneActive = false;
    }

    /// <summary>Settles onto the seat at the character's own height, then watches until it leaves the chair.</summary>
    private IEnumerator<Wait> ChairSitController(SceneObject chair)
    {
        var seat = chair.Position;
        Scene.Tweens.Start(new MoveTween(Owner, new Vector3(seat.X, Owner.Position.Y, seat.Z), 0.9f));
        while (PlayerState is Seated or Busy) yield return Wait.Seconds(0.15f);
    }

    /// <summary>Gets up from the chair to its get-up point; not while eating.</summary>
    public void ChairGetUp()
    {
        if (PlayerState == Busy || Busted) return;
        PlayerState = Free;
        var p = TempChair!.ChairGetUp();
        // The moves onto the seat may still be under way; they would pull the character back onto it.
        Scene.Tweens.StopAllOf(Owner);
        var target = new Vector3(p.Position.X, Owner.Position.Y, p.Position.Z);
        Scene.Tweens.Start(new MoveTween(Owner, target, 0.6f) { OnComplete = () => playerCanMove = !Busted });
        Owner.Rotation = p.Rotation;
        Animation.ChairGetUp();
        StartRoutine(ChairCooldown());
    }

    private IEnumerator<Wait> ChairCooldown()
    {
        yield return Wait.Seconds(2f);
        CanSit2 = true;
    }

    /// <summary>The meal at a table: every 3 s while seated, look for a full dish on the place; eat it; get up.</summary>
    private IEnumerator<Wait> EatOnMasa(SceneObject ChairFoodZone)
    {
        while (true)
        {
            if (PlayerState != Seated)
            {
                yield return Wait.EndOfFrame;
                yield break;
            }
            var menu = MenuOn(ChairFoodZone);
            if (menu == null || !menu.isFoodFull())
            {
                yield return Wait.Seconds(3f);
                continue;
            }
            PlayerState = Busy;
            yield return Wait.Seconds(1f);
            // Caught while waiting for the dish: the meal ends and the character stays where it was caught.
            if (Busted) yield break;

            var dish = menu.Owner;
            Animation.Eat();
            BubbleGobek();
            var hand = HandTransform!.Position;
            Scene.Tweens.Start(new MoveTween(dish, new Vector3(hand.X, ChairFoodZone.Position.Y, hand.Z), 0.2f));
            Emoji!.Happy();
            YemekCounter++;
            GameController.UIController!.ActivateFoodIcons(menu.MenuAdi);
            var customer = Customer();
            customer?.Emoji?.Sad();
            customer?.Animator?.SetTrigger("Kahrol");
            yield return Wait.Seconds(2f);
            if (Busted) yield break;

            Animation.ChairSit();
            Customer()?.Emoji?.Angry();
            Scene.Tweens.Start(new MoveTween(dish, ChairFoodZone.Position, 0.2f));
            menu.YemekBosalt(true);
            CheckStatus();
            gameController!.CheckGameComplated();
            PlayerState = Seated;
            gameController.ParticleBomb(3);
            ChairGetUp();
            yield return Wait.Seconds(3f);
        }
    }

    /// <summary>The meal standing: only when the spot's dish is full on entering.</summary>
    private IEnumerator<Wait> EatWithStandingUp(SceneObject food)
    {
        var menu = MenuOn(food);
        if (menu == null || !menu.isFoodFull())
        {
            yield return Wait.EndOfFrame;
            yield break;
        }
        PlayerState = Busy;
        playerCanMove = false;
        FaceOnTheFloor(food.Position);
        yield return Wait.Seconds(0.2f);
        // Caught at the spot: the meal ends and nothing frees the character again.
        if (Busted) yield break;

        var dish = menu.Owner;
        Animation.EatWithoutSit();
        BubbleGobek();
        // The hand's own local position, read as a point in the hand's space (and beside it).
        var hand = HandTransform!;
        var p = Vector3.Transform(hand.LocalPosition + new Vector3(0.5f, 0, 0.5f), hand.WorldMatrix);
        var q = Vector3.Transform(hand.LocalPosition, hand.WorldMatrix);
        Scene.Tweens.Start(new MoveTween(dish, new Vector3(p.X, q.Y + 0.4f, p.Z), 0.2f));
        Emoji!.Happy();
        YemekCounter++;
        GameController.UIController!.ActivateFoodIcons(menu.MenuAdi);
        Customer()?.Emoji?.Sad();
        yield return Wait.Seconds(2f);
        if (Busted) yield break;

        Animation.StopEatWithoutSit();
        Customer()?.Emoji?.Angry();
        Scene.Tweens.Start(new JumpTween(dish, food.Position, 1f, 1, 0.2f));
        menu.YemekBosalt(false);
        playerCanMove = true;
        PlayerState = Free;
        CheckStatus();
        gameController!.CheckGameComplated();
        gameController.ParticleBomb(4);
        yield return Wait.EndOfFrame;
    }

    /// <summary>One growth of the belly, while it is not yet full.</summary>
    public void BubbleGobek()
    {
        var belly = BellyBubble!;
        if ((double)belly.Radius >= FullBelly) return;
        Scene.Tweens.Start(new ValueTween(belly.Owner, () => belly.Radius, r => belly.Radius = r, belly.Radius + BellyGrowth, 1f));
    }

    /// <summary>The food menu standing on a place: its child 0, if it carries one.</summary>
    private static YemekMenusu? MenuOn(SceneObject place) =>
        place.ChildCount > 0 ? place.GetChild(0).GetComponent<YemekMenusu>() : null;

    /// <summary>The restaurant guest who reacts to the meals: the first object tagged "Customer".</summary>
    private CustomerReactions? Customer()
    {
        var customer = Scene.FindWithTag("Customer");
        if (customer == null) return null;
        var emoji = customer.ChildCount > 0 ? customer.GetChild(0).GetComponent<Emoji>() : null;
        return new CustomerReactions(emoji, customer.GetComponent<Nosh.Engine.Animation.AnimationStateMachine>());
    }

    private sealed record CustomerReactions(Emoji? Emoji, Nosh.Engine.Animation.AnimationStateMachine? Animator);
}
