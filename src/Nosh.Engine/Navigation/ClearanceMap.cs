namespace Nosh.Engine.Navigation;

/// <summary>
/// For every cell of a walkable grid, how many cells of walkable floor surround it: k means
/// every cell within k - 1 steps (in x and z at once, the eight-neighbour distance) is
/// walkable, and one k steps away is not (or lies off the grid). A straight-line check can
/// skip ahead by that much in the open, where it would find nothing.
/// </summary>
internal sealed class ClearanceMap
{
    private readonly int[] _clearance;
    private readonly int _width;

    public ClearanceMap(bool[] walkable, int width, int depth)
    {
        _width = width;
        _clearance = new int[walkable.Length];
        // Two sweeps of the eight-neighbour distance to the nearest blocked cell, the grid's
        // outside counting as blocked.
        for (var z = 0; z < depth; z++)
            for (var x = 0; x < width; x++)
            {
                var i = z * width + x;
                if (!walkable[i]) continue;
                var d = Math.Min(x, z) + 1;
                d = Math.Min(d, Math.Min(width - x, depth - z));
                if (x > 0) d = Math.Min(d, _clearance[i - 1] + 1);
                if (z > 0)
                {
                    d = Math.Min(d, _clearance[i - width] + 1);
                    if (x > 0) d = Math.Min(d, _clearance[i - width - 1] + 1);
                    if (x < width - 1) d = Math.Min(d, _clearance[i - width + 1] + 1);
                }
                _clearance[i] = d;
            }
        for (var z = depth - 1; z >= 0; z--)
            for (var x = width - 1; x >= 0; x--)
            {
                var i = z * width + x;
                if (!walkable[i]) continue;
                var d = _clearance[i];
                if (x < width - 1) d = Math.Min(d, _clearance[i + 1] + 1);
                if (z < depth - 1)
                {
                    d = Math.Min(d, _clearance[i + width] + 1);
                    if (x < width - 1) d = Math.Min(d, _clearance[i + width + 1] + 1);
                    if (x > 0) d = Math.Min(d, _clearance[i + width - 1] + 1);
                }
                _clearance[i] = d;
            }
    }

    /// <summary>0 for a blocked cell; else the k above.</summary>
    public int At(int x, int z) => _clearance[z * _width + x];
}
