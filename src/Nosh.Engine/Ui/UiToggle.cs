using Nosh.Engine.Scene;

namespace Nosh.Engine.Ui;

/// <summary>
/// An on/off switch on its object's <see cref="UiRect"/>: a press released over it flips
/// <see cref="IsOn"/>. Like a button, a press on it belongs to the UI.
/// </summary>
public sealed class UiToggle : Component
{
    [SceneField] public bool IsOn = true;
    [SceneField] public bool Interactable = true;
    /// <summary>Called in order after every flip, with the new state already set.</summary>
    [SceneField] public List<ButtonBinding> OnChanged = new();

    public void Flip()
    {
        IsOn = !IsOn;
        foreach (var binding in OnChanged)
        {
            Services.Guard(this, binding.ToString(), binding.Invoke);
            if (IsDestroyed) return;
        }
    }

    protected internal override void Validate(SceneFaults faults)
    {
        if (Owner.GetComponent<UiRect>() == null) faults.Field(nameof(IsOn), "a toggle needs a UiRect on its object to be pressed");
    }
}
