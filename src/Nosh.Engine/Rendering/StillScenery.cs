using System.Numerics;

namespace Nosh.Engine.Rendering;

/// <summary>
/// Decides which solids stand still enough for the renderer to merge them into one scenery
/// mesh, and notices when one of them moves or changes (a dish carried off by a tween, a
/// menu served, a colour changed), so that the mesh is built again without it. A shape that moved is drawn
/// on its own until it has stood still for a while; one that keeps moving stays on its own.
/// Nothing is known in advance about what moves: the scene says it, frame by frame.
/// </summary>
public sealed class StillScenery
{
    /// <summary>Checks a shape must pass unchanged before it rejoins the scenery.</summary>
    public const int SettleChecks = 120;
    /// <summary>A shape that has left the scenery this often stays out of it.</summary>
    public const int MaxMoves = 3;

    private readonly List<Shape> _candidates = new();
    private readonly List<(Shape Shape, Look Look)> _held = new();
    private readonly List<Shape> _heldBefore = new();
    private readonly Dictionary<Shape, Restless> _restless = new();
    /// <summary>How often each shape has left the scenery, kept when it rejoins.</summary>
    private readonly Dictionary<Shape, int> _moves = new();
    private readonly List<Shape> _settled = new();
    private long _checks;

    /// <summary>The candidates drawn on their own for now, because they moved lately.</summary>
    public List<Shape> Moving { get; } = new();

    /// <summary>Whether the merged mesh no longer matches what it should hold.</summary>
    public bool Dirty { get; private set; } = true;

    /// <summary>The shapes the merged mesh should hold.</summary>
    public int HeldCount => _held.Count;

    public Shape Held(int index) => _held[index].Shape;

    /// <summary>Forgets everything, for a new scene: nothing is held, nothing has moved.</summary>
    public void Clear()
    {
        _candidates.Clear();
        _held.Clear();
        _restless.Clear();
        _moves.Clear();
        Moving.Clear();
        Dirty = true;
    }

    /// <summary>Asks for the mesh to be built again though nothing it holds changed (it is drawn for another screen).</summary>
    public void Invalidate() => Dirty = true;

    /// <summary>Takes the shapes that may stand still, after the scene's make-up changed.</summary>
    public void SetCandidates(List<Shape> candidates)
    {
        _candidates.Clear();
        _candidates.AddRange(candidates);
        Sort();
    }

    /// <summary>Compares every shape with how it looked at the last check; once a drawn frame.</summary>
    public void Check()
    {
        _checks++;
        var changed = false;
        for (var i = 0; i < _held.Count; i++)
        {
            var (shape, look) = _held[i];
            var now = Look.Of(shape);
            if (now.Equals(look)) continue;
            var moves = _moves.GetValueOrDefault(shape) + 1;
            _moves[shape] = moves;
            _restless[shape] = new Restless(moves, _checks, now);
            changed = true;
        }

        _settled.Clear();
        for (var i = 0; i < Moving.Count; i++)
        {
            var shape = Moving[i];
            if (!_restless.TryGetValue(shape, out var restless)) continue;
            var now = Look.Of(shape);
            if (!now.Equals(restless.Look)) _restless[shape] = restless with { LastMoved = _checks, Look = now };
            else if (restless.Moves < MaxMoves && _checks - restless.LastMoved >= SettleChecks) _settled.Add(shape);
        }
        for (var i = 0; i < _settled.Count; i++)
        {
            _restless.Remove(_settled[i]);
            changed = true;
        }
        if (changed) Sort();
    }

    /// <summary>Called once the merged mesh has been built from <see cref="Held"/>.</summary>
    public void Built() => Dirty = false;

    private void Sort()
    {
        _heldBefore.Clear();
        for (var i = 0; i < _held.Count; i++) _heldBefore.Add(_held[i].Shape);
        _held.Clear();
        Moving.Clear();
        for (var i = 0; i < _candidates.Count; i++)
        {
            var shape = _candidates[i];
            if (_restless.ContainsKey(shape)) Moving.Add(shape);
            else _held.Add((shape, Look.Of(shape)));
        }
        if (_held.Count != _heldBefore.Count) Dirty = true;
        for (var i = 0; !Dirty && i < _held.Count; i++)
        {
            if (_held[i].Shape != _heldBefore[i]) Dirty = true;
        }
    }

    private readonly record struct Restless(int Moves, long LastMoved, Look Look);

    /// <summary>What a shape's drawing depends on: its world pose, size, offset, kind and colour.</summary>
    private readonly record struct Look(Matrix4x4 Pose, ShapeKind Kind, Vector3 Size, Vector3 Offset, Color Color)
    {
        // The world matrix is kept by each object until some pose changes, and computed the same way every time.
        public static Look Of(Shape shape) => new(shape.Owner.WorldMatrix, shape.Kind, shape.Size, shape.Offset, shape.DrawColor);
    }
}
