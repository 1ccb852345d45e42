namespace Nosh.Engine.Rendering;

/// <summary>
/// The size of the screen in pixels. UI is laid out in reference pixels of a 540 x 960
/// portrait screen and scaled so that the reference screen fits the real one.
/// </summary>
public sealed class Screen
{
    public const int ReferenceWidth = 540;
    public const int ReferenceHeight = 960;
    /// <summary>The longest side, in pixels, any screen of the game may have.</summary>
    public const int LargestSide = 16384;

    public Screen(int width = ReferenceWidth, int height = ReferenceHeight) => Resize(width, height);

    public int Width { get; private set; }
    public int Height { get; private set; }

    /// <summary>Screen pixels per reference pixel.</summary>
    public float UiScale => MathF.Min(Width / (float)ReferenceWidth, Height / (float)ReferenceHeight);

    public void Resize(int width, int height)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), $"screen size {width}x{height} must be positive");
        Width = width;
        Height = height;
    }
}
