using Nosh.Engine.Scene;
using Nosh.Engine.Services;

namespace Nosh.Game.Services;

/// <summary>
/// Starts the game's service clients as the player's consent allows, in every scene the
/// game can open with (the main menu and the levels): both analytics clients while the
/// player allows analytics; the ad-mediation client and the attribution client, which
/// measures ads and gets a scene object of its own, while the player allows ads. Until the
/// player has answered the consent question nothing starts; an answer given while the
/// scene lives starts what it allows at once. It starts when its scene is created, before
/// any other component of the scene reports to the analytics clients.
/// </summary>
public sealed class SdkBootstrap : Component
{
    private bool _analyticsStarted;
    private bool _adsStarted;

    protected override void OnCreate()
    {
        Services.Consent.Changed += StartAllowed;
        StartAllowed();
    }

    protected override void OnDestroy() => Services.Consent.Changed -= StartAllowed;

    /// <summary>Starts, once in this scene, each client that the saved answer allows and that has not started here yet.</summary>
    private void StartAllowed()
    {
        var consent = Services.Consent;
        if (consent.Analytics && !_analyticsStarted)
        {
            _analyticsStarted = true;
            Services.Analytics1.Initialize();
            Services.Analytics2.Initialize();
        }
        if (consent.Ads && !_adsStarted)
        {
            _adsStarted = true;
            InitAdMediation();
            InitAttribution(SdkSettings.AttributionAppToken);
        }
    }

    private void InitAdMediation()
    {
        var ads = Services.Ads;
        ads.SetSdkKey(SdkSettings.AdMediationSdkKey);
        ads.SetUserId(Services.Device.Value);
        ads.SetVerboseLogging(true);
        ads.Initialize();
    }

    private void InitAttribution(string appToken)
    {
        var attribution = Services.Attribution;
        var config = attribution.CreateConfig(appToken, AttributionEnvironment.Production, allowSuppressLogLevel: true);
        config.SetLogLevel(AttributionLogLevel.Info);
        config.SetSendInBackground(true);
        Scene.CreateObject(AttributionClient.ObjectName).AddComponent<AttributionComponent>();
        attribution.Start(config);
    }
}
