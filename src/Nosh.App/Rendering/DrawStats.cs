namespace Nosh.App.Rendering;

/// <summary>
/// What the last drawn frame cost the graphics library: how many draw calls the game made
/// and how many triangles they held. The painters add to it as they draw; the frame-time
/// overlay and the window benchmark read it.
/// </summary>
internal sealed class DrawStats
{
    private int _calls;
    private int _triangles;

    /// <summary>When set, sees every mesh drawn, with its model matrix and colour (the window benchmark replays them).</summary>
    public Action<Raylib_cs.Mesh, System.Numerics.Matrix4x4, Raylib_cs.Color>? Recorder { get; set; }

    /// <summary>Draw calls in the last finished frame.</summary>
    public int Calls { get; private set; }

    /// <summary>Triangles in the last finished frame.</summary>
    public int Triangles { get; private set; }

    /// <summary>Counts one draw call of <paramref name="triangles"/> triangles in the frame being drawn.</summary>
    public void Count(int triangles, int calls = 1)
    {
        _calls += calls;
        _triangles += triangles;
    }

    /// <summary>Closes the frame: its counts become <see cref="Calls"/> and <see cref="Triangles"/>.</summary>
    public void EndFrame()
    {
        Calls = _calls;
        Triangles = _triangles;
        _calls = 0;
        _triangles = 0;
    }
}
