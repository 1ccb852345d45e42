using System.Numerics;
using Raylib_cs;

namespace Nosh.App.Rendering;

/// <summary>Where <see cref="ShapePainter"/> sends a solid instead of drawing it at once: a batch drawn later in few calls.</summary>
internal interface ISolidSink
{
    /// <summary>Takes one unit mesh placed by a model matrix in raylib's form, in a colour.</summary>
    void Add(Mesh mesh, Matrix4x4 raylibModel, Color color);
}
