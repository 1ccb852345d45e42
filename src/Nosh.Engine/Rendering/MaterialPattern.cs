namespace Nosh.Engine.Rendering;

/// <summary>
/// A mark drawn over a material's colour, so that what the colour says can be told without
/// it: stripes across the whole surface with a solid edge, or only a dashed edge. A fan of
/// triangles around its first vertex (a view cone) takes the stripes as rings about it.
/// </summary>
public enum MaterialPattern
{
    Plain,
    Striped,
    DashedEdge,
}
