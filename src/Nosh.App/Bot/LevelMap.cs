using System.Numerics;
using Nosh.Engine.Navigation;
using Nosh.Engine.Physics;
using Nosh.Engine.Scene;

namespace Nosh.App.Bot;

/// <summary>
/// The level's floor as the bot plans on it: the walkable grid, less the trigger zones of
/// the places it does not mean to enter (a chair on the way would seat the character, a
/// plant would hide it, the register would start to fill), read from the scene when the
/// level starts. Routes come from the grid's own path finder over that floor.
/// </summary>
internal sealed class LevelMap
{
    /// <summary>The places whose triggers the bot walks round unless it is going there.</summary>
    private static readonly string[] PlaceTags = ["FoodZone", "Chair", "EatWithoutSit", "Hide", "Door", "Yazarkasarrr", "Yazarkasarrrr"];
    /// <summary>The character's collider, and a little room so that it does not graze a zone it passes.</summary>
    private const float Clearance = 0.35f + 0.15f;

    private readonly NavGrid _floor;
    private readonly bool[] _walkable;
    private readonly List<(SceneObject Place, int[] Cells)> _zones = new();
    private readonly Dictionary<string, NavGrid> _plans = new();

    public LevelMap(GameScene scene)
    {
        _floor = scene.Navigation.Grid ?? throw new InvalidOperationException($"{scene.Name} has no walkable floor to plan on");
        _walkable = new bool[_floor.Width * _floor.Depth];
        for (var z = 0; z < _floor.Depth; z++)
            for (var x = 0; x < _floor.Width; x++)
                _walkable[z * _floor.Width + x] = _floor.IsWalkableCell(x, z);

        foreach (var tag in PlaceTags)
        {
            foreach (var place in scene.FindAllWithTag(tag))
            {
                foreach (var collider in place.Components.OfType<Collider>())
                {
                    if (collider.IsTrigger && collider.IsLiveCollider) _zones.Add((place, CellsNear(collider)));
                }
            }
        }
    }

    public NavGrid Floor => _floor;

    /// <summary>
    /// A route from <paramref name="from"/> to the free point nearest <paramref name="to"/>
    /// that enters no trigger zone but those of <paramref name="wanted"/> (a place and what
    /// belongs to it, by object or by parent). False when there is none.
    /// </summary>
    public bool FindPath(Vector2 from, Vector2 to, IReadOnlyCollection<SceneObject> wanted, List<Vector2> corners)
    {
        var grid = PlanFor(wanted);
        return grid.FindPath(from, to, corners);
    }

    /// <summary>Whether a point is on the floor the bot may walk with these places wanted.</summary>
    public bool IsFree(Vector2 p, IReadOnlyCollection<SceneObject> wanted) => PlanFor(wanted).IsWalkable(p);

    /// <summary>The length of a route of corners from a start point.</summary>
    public static float Length(Vector2 from, IReadOnlyList<Vector2> corners)
    {
        var length = 0f;
        var at = from;
        foreach (var c in corners)
        {
            length += Vector2.Distance(at, c);
            at = c;
        }
        return length;
    }

    /// <summary>The centre of a place's trigger zone on the floor (a door's trigger lies off its frame).</summary>
    public static Vector2 ZoneCentre(SceneObject place)
    {
        var trigger = place.Components.OfType<Collider>().FirstOrDefault(c => c.IsTrigger);
        if (trigger == null) return new Vector2(place.Position.X, place.Position.Z);
        var (min, max) = trigger.FloorBounds();
        return (min + max) / 2;
    }

    private NavGrid PlanFor(IReadOnlyCollection<SceneObject> wanted)
    {
        var key = string.Join("|", wanted.Select(w => w.Path).Order(StringComparer.Ordinal));
        if (_plans.TryGetValue(key, out var grid)) return grid;
        var walkable = (bool[])_walkable.Clone();
        foreach (var (place, cells) in _zones)
        {
            if (IsWanted(place, wanted)) continue;
            foreach (var cell in cells) walkable[cell] = false;
        }
        grid = new NavGrid(_floor.Min, _floor.Width, _floor.Depth, _floor.CellSize, _floor.Height, walkable);
        _plans[key] = grid;
        return grid;
    }

    private static bool IsWanted(SceneObject place, IReadOnlyCollection<SceneObject> wanted)
    {
        foreach (var w in wanted)
        {
            for (var o = place; o != null; o = o.Parent)
            {
                if (o == w) return true;
            }
        }
        return false;
    }

    private int[] CellsNear(Collider collider)
    {
        var (bmin, bmax) = collider.FloorBounds();
        var (x0, z0) = _floor.CellOf(bmin - new Vector2(Clearance));
        var (x1, z1) = _floor.CellOf(bmax + new Vector2(Clearance));
        var cells = new List<int>();
        for (var z = Math.Max(0, z0); z <= Math.Min(_floor.Depth - 1, z1); z++)
            for (var x = Math.Max(0, x0); x <= Math.Min(_floor.Width - 1, x1); x++)
            {
                if (collider.FloorDistance(_floor.CenterOf(x, z)) < Clearance) cells.Add(z * _floor.Width + x);
            }
        return cells.ToArray();
    }
}
