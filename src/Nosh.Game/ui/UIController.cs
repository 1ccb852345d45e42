using Nosh.Engine.Scene;

namespace Nosh.Game.Ui;

/// <summary>
/// The level's HUD: the icons of the foods that the level asks for, each with an eaten
/// mark (child 0 of the icon's child 0), and the answer whether the meal is complete.
/// </summary>
public sealed class UIController : Component
{
    [SceneField(Required = true)] public SceneObject? HamburgerIcon;
    [SceneField(Required = true)] public SceneObject? CakeIcon;
    [SceneField(Required = true)] public SceneObject? BeefIcon;
    [SceneField(Required = true)] public SceneObject? HamburgerIconStart;
    [SceneField(Required = true)] public SceneObject? CakeIconStart;
    [SceneField(Required = true)] public SceneObject? BeefIconStart;

    /// <summary>Whether the level asks for hamburger.</summary>
    [SceneField] public bool Hamburger;
    [SceneField] public bool Cake;
    [SceneField] public bool Beef;

    protected override void OnStart()
    {
        ShowFood(HamburgerIcon!, HamburgerIconStart!, Hamburger);
        ShowFood(CakeIcon!, CakeIconStart!, Cake);
        ShowFood(BeefIcon!, BeefIconStart!, Beef);
    }

    /// <summary>
    /// Marks a food as eaten by its dish name ("Hamburger", "Cake", "Beef", exactly); the
    /// mark goes on even when the level does not ask for that food. Other names do nothing.
    /// </summary>
    public void ActivateFoodIcons(string? foodName)
    {
        switch (foodName)
        {
            case "Hamburger": ActivateSecondChild(HamburgerIcon!); break;
            case "Beef": ActivateSecondChild(BeefIcon!); break;
            case "Cake": ActivateSecondChild(CakeIcon!); break;
        }
    }

    /// <summary>
    /// True when every food the level asks for shows its eaten mark; a level that asks for
    /// none never completes. Logs the answer.
    /// </summary>
    public bool CheckComplete()
    {
        var result = false;
        foreach (var (asked, icon) in new[] { (Hamburger, HamburgerIcon!), (Beef, BeefIcon!), (Cake, CakeIcon!) })
        {
            if (!asked) continue;
            if (!EatenMark(icon).ActiveSelf) return false;
            result = true;
        }
        Services.Log.Write("Return " + (result ? "True" : "False"));
        return result;
    }

    private void ActivateSecondChild(SceneObject parent) => EatenMark(parent).SetActive(true);

    private static void ShowFood(SceneObject icon, SceneObject startIcon, bool asked)
    {
        icon.SetActive(asked);
        EatenMark(icon).SetActive(false);
        startIcon.SetActive(asked);
    }

    private static SceneObject EatenMark(SceneObject icon) => icon.GetChild(0).GetChild(0);

    protected override void Validate(SceneFaults faults)
    {
        CheckMark(faults, nameof(HamburgerIcon), HamburgerIcon);
        CheckMark(faults, nameof(CakeIcon), CakeIcon);
        CheckMark(faults, nameof(BeefIcon), BeefIcon);
    }

    private static void CheckMark(SceneFaults faults, string field, SceneObject? icon)
    {
        if (icon == null) return;
        if (icon.ChildCount == 0 || icon.GetChild(0).ChildCount == 0)
            faults.Field(field, $"'{icon.Path}' needs a child with a child of its own, the eaten mark");
    }
}
