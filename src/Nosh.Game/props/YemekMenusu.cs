using Nosh.Engine.Routines;
using Nosh.Engine.Scene;
using Nosh.Game.Level;

namespace Nosh.Game.Props;

/// <summary>
/// A food menu (yemek menüsü) standing on a table place or a serving place: it shows one
/// dish at a time, full or as an empty plate, and some 15 to 27 seconds after each dish is
/// eaten refills itself with the next one. Its dishes are its direct children, named after
/// their food ("Hamburger", "Cake", "Beef"); each dish's child 0 is the full look and
/// child 1 the empty plate.
/// </summary>
public sealed class YemekMenusu : Component
{
    private const int ShortestRefill = 15;
    private const int LongestRefill = 27;

    /// <summary>The name of the dish last shown full: the food the HUD marks when it is eaten.</summary>
    [SceneField] public string MenuAdi = "";
    /// <summary>Whether the current dish starts full; false starts it eaten.</summary>
    [SceneField] public bool isFull = true;
    /// <summary>Whether an eaten dish is followed by the next one after a while.</summary>
    [SceneField] public bool reGenerate = true;
    private GameController? GameController;
    /// <summary>The dishes in order: on start, the menu's children are appended in child order.</summary>
    public List<SceneObject> MenuListesi = new();
    /// <summary>The index of the current dish in <see cref="MenuListesi"/>.</summary>
    [SceneField(Min = 0, Max = 1000)] public int MenuSirasi;

    protected override void OnStart()
    {
        GameController = Level.GameController.Find(Scene, this);
        MenuListesi.AddRange(Owner.Children);
        if (isFull) YemekAktif();
        else YemekBosalt(false);
    }

    /// <summary>
    /// Whether the current dish is there to eat: its full look is active. A current dish that
    /// cannot be read (no such index, a destroyed dish, a dish without children) counts as full.
    /// </summary>
    public bool isFoodFull()
    {
        if (MenuSirasi < 0 || MenuSirasi >= MenuListesi.Count) return true;
        var dish = MenuListesi[MenuSirasi];
        if (dish.IsDestroyed || dish.ChildCount == 0) return true;
        return dish.GetChild(0).ActiveSelf;
    }

    public void TumYemekleriKapat()
    {
        foreach (var dish in MenuListesi) dish.SetActive(false);
    }

    /// <summary>Shows the current dish full, and only it; the target pointer's arrow may show again.</summary>
    public void YemekAktif()
    {
        TumYemekleriKapat();
        var dish = MenuListesi[MenuSirasi];
        dish.SetActive(true);
        dish.GetChild(0).SetActive(true);
        dish.GetChild(1).SetActive(false);
        MenuAdi = dish.Name;
        GameController!.isActivePointer = true;
    }

    /// <summary>
    /// Shows the current dish eaten and, when the menu regenerates, schedules the next dish.
    /// Eaten at a table (<paramref name="sitting"/>) before the meal is complete, it hides
    /// the target pointer's arrow.
    /// </summary>
    public void YemekBosalt(bool sitting)
    {
        var dish = MenuListesi[MenuSirasi];
        dish.GetChild(0).SetActive(false);
        dish.GetChild(1).SetActive(true);
        if (!GameController!.GameFinished && sitting) GameController.isActivePointer = false;
        if (reGenerate) StartRoutine(ResetMenu());
    }

    private void MenuDegistir()
    {
        MenuSirasi = MenuSirasi + 1 >= MenuListesi.Count ? 0 : MenuSirasi + 1;
        YemekAktif();
    }

    private IEnumerator<Wait> ResetMenu()
    {
        yield return Wait.Seconds(Services.Random.Range(ShortestRefill, LongestRefill + 1));
        MenuDegistir();
        yield return Wait.EndOfFrame;
    }

    protected override void Validate(SceneFaults faults)
    {
        if (Owner.ChildCount == 0)
        {
            faults.Field(nameof(MenuListesi), "a food menu needs at least one dish as a child");
            return;
        }
        if (MenuSirasi < 0 || MenuSirasi >= Owner.ChildCount)
            faults.Field(nameof(MenuSirasi), $"must be a dish index from 0 to {Owner.ChildCount - 1}, got {MenuSirasi}");
        foreach (var dish in Owner.Children)
        {
            if (dish.ChildCount < 2)
                faults.Field(nameof(MenuListesi), $"dish '{dish.Path}' needs two children: its full look (0) and its empty plate (1)");
        }
    }
}
