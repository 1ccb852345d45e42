using Nosh.Engine.Scene;
using Nosh.Engine.Ui;

namespace Nosh.Game.Ui;

/// <summary>
/// The consent question, on the object it sits on: asked when its scene starts for as long
/// as the player has not answered it (the first launch, and after an erase of all data),
/// before the game reports or starts anything. The player accepts both choices, refuses
/// both, or sets the two toggles and saves them; the answer is saved as "Ads" and
/// "Analytics" (1 yes, 0 no) and the services it allows start at once. It can be opened
/// again to change the answer, with the toggles as saved. In a level it pauses the game
/// while it is open.
/// </summary>
public sealed class ConsentDialog : Component
{
    /// <summary>Consent to personalised ads, and with it the attribution service that measures them.</summary>
    [SceneField(Required = true)] public UiToggle? Ads;
    /// <summary>Consent to analytics.</summary>
    [SceneField(Required = true)] public UiToggle? Analytics;
    /// <summary>Stops the game's clock while the dialog is open (in a level).</summary>
    [SceneField] public bool PausesGame;

    public bool IsOpen => Owner.ActiveSelf;

    protected override void OnStart()
    {
        if (!Services.Consent.Answered)
        {
            Open();
            return;
        }
        ShowSaved();
        Owner.SetActive(false);
    }

    /// <summary>Shows the question with the toggles as saved: off for anything not consented to.</summary>
    public void Open()
    {
        ShowSaved();
        Owner.SetActive(true);
        if (PausesGame) Services.Clock.TimeScale = 0;
    }

    private void ShowSaved()
    {
        Ads!.IsOn = Services.Consent.Ads;
        Analytics!.IsOn = Services.Consent.Analytics;
    }

    public void AcceptAll() => Answer(true, true);

    public void RefuseAll() => Answer(false, false);

    /// <summary>Saves the choices the two toggles show.</summary>
    public void SaveChoices() => Answer(Ads!.IsOn, Analytics!.IsOn);

    private void Answer(bool ads, bool analytics)
    {
        Ads!.IsOn = ads;
        Analytics!.IsOn = analytics;
        Owner.SetActive(false);
        if (PausesGame) Services.Clock.TimeScale = 1;
        Services.Consent.Save(ads, analytics);
    }
}
