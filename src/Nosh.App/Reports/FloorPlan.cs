using System.Numerics;
using Nosh.App.Charts;
using Nosh.Engine.Navigation;
using Nosh.Engine.Physics;
using Nosh.Engine.Scene;

namespace Nosh.App.Reports;

/// <summary>
/// A level seen from above, drawn from the scene itself: the walkable floor, the solid
/// furniture and walls, and the places the character can use (plants to hide behind, the
/// tables' food zones, the register, the door), world +x to the right and +z up, as the
/// level's camera shows them.
/// </summary>
internal sealed class FloorPlan
{
    private static readonly Rgb Outside = new(214, 212, 206);
    private static readonly Rgb Blocked = new(196, 190, 180);
    private static readonly Rgb Floor = new(244, 240, 232);
    private static readonly Rgb Solid = new(118, 104, 92);

    private static readonly (string Tag, Rgb Colour, string Name)[] Places =
    [
        ("Hide", new Rgb(110, 175, 105), "HIDING PLACE"),
        ("FoodZone", new Rgb(230, 196, 90), "DISH"),
        ("EatWithoutSit", new Rgb(230, 196, 90), "DISH"),
        ("Yazarkasarrr", new Rgb(160, 120, 200), "REGISTER"),
        ("Door", new Rgb(80, 140, 220), "DOOR"),
    ];

    private readonly NavGrid _floor;
    private readonly GameScene _scene;
    private readonly HashSet<string> _drawn = new(StringComparer.Ordinal);

    public FloorPlan(GameScene scene)
    {
        _scene = scene;
        _floor = scene.Navigation.Grid ?? throw new InvalidOperationException($"{scene.Name} has no walkable floor to draw");
    }

    /// <summary>Pixels a metre.</summary>
    public float Scale { get; private set; }

    public int Left { get; private set; }
    public int Top { get; private set; }

    public int PlanWidth => (int)MathF.Ceiling(_floor.Width * _floor.CellSize * Scale);
    public int PlanHeight => (int)MathF.Ceiling(_floor.Depth * _floor.CellSize * Scale);

    /// <summary>Fits the plan into a box of at most <paramref name="most"/> pixels a side.</summary>
    public void Fit(int most, int left, int top)
    {
        Scale = most / MathF.Max(_floor.Width * _floor.CellSize, _floor.Depth * _floor.CellSize);
        Left = left;
        Top = top;
    }

    /// <summary>The pixel of a point of the floor.</summary>
    public Vector2 PixelOf(Vector2 world) =>
        new(Left + (world.X - _floor.Min.X) * Scale, Top + (_floor.Min.Y + _floor.Depth * _floor.CellSize - world.Y) * Scale);

    private Vector2 WorldOf(int px, int py) =>
        new(_floor.Min.X + (px + 0.5f - Left) / Scale, _floor.Min.Y + _floor.Depth * _floor.CellSize - (py + 0.5f - Top) / Scale);

    public void Draw(Canvas canvas)
    {
        for (var py = Top; py < Top + PlanHeight; py++)
            for (var px = Left; px < Left + PlanWidth; px++)
            {
                var w = WorldOf(px, py);
                var (cx, cz) = _floor.CellOf(w);
                var inside = cx >= 0 && cz >= 0 && cx < _floor.Width && cz < _floor.Depth;
                canvas.Blend(px, py, !inside ? Outside : _floor.IsWalkableCell(cx, cz) ? Floor : Blocked);
            }
        foreach (var collider in _scene.FindAll<Collider>())
        {
            if (!collider.IsLiveCollider) continue;
            var owner = collider.Owner;
            if (owner.Tag is "Player" or "AI") continue;
            if (collider.IsTrigger)
            {
                foreach (var (tag, colour, name) in Places)
                {
                    if (owner.Tag != tag && !(tag == "Yazarkasarrr" && owner.Tag == "Yazarkasarrrr")) continue;
                    Paint(canvas, collider, colour, 0.55f);
                    _drawn.Add(name);
                }
                continue;
            }
            // The floor itself is a solid too; only what stands on it is drawn.
            if (collider.HeightRange().Top <= 0.15f) continue;
            Paint(canvas, collider, Solid, 1);
        }
    }

    /// <summary>The plan's key: each kind of place drawn, with its colour.</summary>
    public IEnumerable<(Rgb Colour, string Name)> Key() =>
        Places.Where(p => _drawn.Contains(p.Name)).DistinctBy(p => p.Name).Select(p => (p.Colour, p.Name)).Prepend((Solid, "FURNITURE, WALL"));

    private void Paint(Canvas canvas, Collider collider, Rgb colour, float alpha)
    {
        var (min, max) = collider.FloorBounds();
        var a = PixelOf(new Vector2(min.X, max.Y));
        var b = PixelOf(new Vector2(max.X, min.Y));
        for (var py = (int)MathF.Floor(a.Y); py <= (int)MathF.Ceiling(b.Y); py++)
            for (var px = (int)MathF.Floor(a.X); px <= (int)MathF.Ceiling(b.X); px++)
            {
                if (px < Left || py < Top || px >= Left + PlanWidth || py >= Top + PlanHeight) continue;
                // Inside, the distance is 0 but for rounding.
                if (collider.FloorDistance(WorldOf(px, py)) < 0.005f) canvas.Blend(px, py, colour, alpha);
            }
    }
}
