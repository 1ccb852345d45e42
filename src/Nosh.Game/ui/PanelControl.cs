using Nosh.Engine.Scene;

namespace Nosh.Game.Ui;

/// <summary>
/// Opens and closes the panel it sits on, for buttons: a tap anywhere on the first-time
/// tutorial closes it, and the erase button of the options opens its confirmation.
/// </summary>
public sealed class PanelControl : Component
{
    public void Open() => Owner.SetActive(true);

    public void Close() => Owner.SetActive(false);
}
