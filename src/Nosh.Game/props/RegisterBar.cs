using Nosh.Engine.Scene;

namespace Nosh.Game.Props;

/// <summary>
/// Shows the register's fill bar only while the register fills: the bar comes up as the
/// character stands at the register and goes again as it steps off. The register itself
/// hides the bar for good when it explodes.
/// </summary>
public sealed class RegisterBar : Component
{
    [SceneField(Required = true)] public YazarKasa? Register;
    /// <summary>The bar's container, the fill bar's parent.</summary>
    [SceneField(Required = true)] public SceneObject? Bar;

    protected override void OnStart() => Bar!.SetActive(false);

    protected override void OnLateUpdate()
    {
        if (Register!.Exploded) return;
        var filling = Register.IsFilling;
        if (Bar!.ActiveSelf != filling) Bar.SetActive(filling);
    }
}
