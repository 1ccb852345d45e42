using Nosh.Engine.Scene;

namespace Nosh.Engine.Ui;

/// <summary>
/// A pressable rectangle. A press that starts on the button belongs to it: the game never
/// sees it as a drag. Releasing over the button calls its bindings in order.
/// </summary>
public sealed class UiButton : Component
{
    [SceneField] public List<ButtonBinding> OnClick = new();
    [SceneField] public bool Interactable = true;

    /// <summary>True while a press that started on this button is held.</summary>
    public bool IsPressed { get; internal set; }

    /// <summary>Calls every binding, as a release over the button does.</summary>
    public void Click()
    {
        foreach (var binding in OnClick)
        {
            Services.Guard(this, binding.ToString(), binding.Invoke);
            if (IsDestroyed) return;
        }
    }

    protected internal override void Validate(SceneFaults faults)
    {
        if (Owner.GetComponent<UiRect>() == null) faults.Field(nameof(OnClick), "a button needs a UiRect on its object to be pressed");
    }
}
