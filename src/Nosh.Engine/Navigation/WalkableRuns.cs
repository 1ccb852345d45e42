namespace Nosh.Engine.Navigation;

/// <summary>
/// For every cell of a walkable grid, the nearest walkable cell at or after it and at or
/// before it, along its row and along its column, so that a search along a row or column
/// passes a run of blocked cells in one step.
/// </summary>
internal sealed class WalkableRuns
{
    private readonly int[] _nextInRow;
    private readonly int[] _previousInRow;
    private readonly int[] _nextInColumn;
    private readonly int[] _previousInColumn;
    private readonly int _width;

    public WalkableRuns(bool[] walkable, int width, int depth)
    {
        _width = width;
        var cells = width * depth;
        _nextInRow = new int[cells];
        _previousInRow = new int[cells];
        _nextInColumn = new int[cells];
        _previousInColumn = new int[cells];
        for (var z = 0; z < depth; z++)
        {
            var next = width;
            for (var x = width - 1; x >= 0; x--)
            {
                if (walkable[z * width + x]) next = x;
                _nextInRow[z * width + x] = next;
            }
            var previous = -1;
            for (var x = 0; x < width; x++)
            {
                if (walkable[z * width + x]) previous = x;
                _previousInRow[z * width + x] = previous;
            }
        }
        for (var x = 0; x < width; x++)
        {
            var next = depth;
            for (var z = depth - 1; z >= 0; z--)
            {
                if (walkable[z * width + x]) next = z;
                _nextInColumn[z * width + x] = next;
            }
            var previous = -1;
            for (var z = 0; z < depth; z++)
            {
                if (walkable[z * width + x]) previous = z;
                _previousInColumn[z * width + x] = previous;
            }
        }
    }

    /// <summary>
    /// Along a row (<paramref name="row"/>, the line its z) or a column (the line its x): the
    /// first walkable place at or after <paramref name="i"/>, past the line's end when there is none.
    /// </summary>
    public int Next(bool row, int line, int i) => row ? _nextInRow[line * _width + i] : _nextInColumn[i * _width + line];

    /// <summary>The last walkable place at or before <paramref name="i"/> along the line; -1 when there is none.</summary>
    public int Previous(bool row, int line, int i) => row ? _previousInRow[line * _width + i] : _previousInColumn[i * _width + line];
}
