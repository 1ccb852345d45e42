namespace Nosh.App.Charts;

/// <summary>A colour of the charts, 0 to 255 a channel.</summary>
internal readonly record struct Rgb(byte R, byte G, byte B);
