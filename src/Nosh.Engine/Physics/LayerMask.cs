namespace Nosh.Engine.Physics;

/// <summary>A set of physics layers, one bit a layer (0 to 31).</summary>
public readonly record struct LayerMask(uint Bits)
{
    public static readonly LayerMask Everything = new(uint.MaxValue);

    public static LayerMask Of(params int[] layers)
    {
        uint bits = 0;
        foreach (var layer in layers) bits |= 1u << layer;
        return new LayerMask(bits);
    }

    public bool Contains(int layer) => (Bits & (1u << layer)) != 0;
}
