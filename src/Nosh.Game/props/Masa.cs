using Nosh.Engine.Scene;

namespace Nosh.Game.Props;

/// <summary>A table (masa): the food zones, the places at it where a food menu can stand.</summary>
public sealed class Masa : Component
{
    [SceneField] public List<SceneObject> FoodArea = new();

    public List<SceneObject> MasaFoodAreaInfo() => FoodArea;
}
