using Nosh.Engine.Scene;
using Nosh.Game.Level;
using Nosh.Game.Player;

namespace Nosh.Game.Props;

/// <summary>
/// A standing food menu (ayakta yemek menüsü): one dish object, shown full or empty when
/// the level starts. The dish is the first active child; its child 0 holds the full look
/// (child 0) and the empty look (child 1). Started empty, it puts the staff on warning.
/// </summary>
public sealed class AyaktaYemekMenusu : Component
{
    /// <summary>The name of the dish.</summary>
    [SceneField] public string MenuAdi = "";
    /// <summary>Whether the dish starts full.</summary>
    [SceneField] public bool isFull = true;
    private GameController? GameController;
    /// <summary>The dish: the first direct child that is active on start.</summary>
    public SceneObject? food;

    protected override void OnStart()
    {
        GameController = Level.GameController.Find(Scene, this);
        food = Owner.Children.FirstOrDefault(c => c.ActiveSelf);
        food!.SetActive(true);
        var looks = food.GetChild(0);
        if (isFull)
        {
            looks.GetChild(0).SetActive(true);
            looks.GetChild(1).SetActive(false);
            MenuAdi = food.Name;
            return;
        }
        // Neither look shows: the stand is bare.
        looks.GetChild(0).SetActive(false);
        looks.GetChild(1).SetActive(false);
        MenuAdi = Owner.GetChild(0).Name;
        var player = Scene.FindWithTag("Player")?.GetComponent<PlayerController>()
            ?? throw new InvalidOperationException($"{this}: the scene has no object tagged \"Player\" with a PlayerController");
        player.SetWarning(true);
        if (!GameController.GameFinished) GameController.isActivePointer = false;
    }

    /// <summary>Whether the dish object is active.</summary>
    public bool isFoodFull() => food != null && food.ActiveSelf;

    protected override void Validate(SceneFaults faults)
    {
        var dish = Owner.Children.FirstOrDefault(c => c.ActiveSelf);
        if (dish == null)
            faults.Field(nameof(food), "a standing food menu needs an active child, its dish");
        else if (dish.ChildCount == 0 || dish.GetChild(0).ChildCount < 2)
            faults.Field(nameof(food), $"dish '{dish.Path}' needs a child 0 with two children: the full look (0) and the empty look (1)");
    }
}
