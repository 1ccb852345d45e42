using Nosh.Engine.Scene;
using Nosh.Engine.Services;
using Nosh.Game.Ui;

namespace Nosh.Game.Services;

/// <summary>
/// Starts the game's four service clients every time its scene starts: both analytics
/// clients, the ad-mediation client (only while the player allows ads) and the
/// attribution client, which gets a scene object of its own.
/// </summary>
public sealed class SdkBootstrap : Component
{
    protected override void OnStart()
    {
        // The analytics clients weigh the player's analytics choice at every event.
        Services.Analytics1.Initialize();
        Services.Analytics2.Initialize();
        if (Services.Prefs.GetInt(UIController.AdsKey, 1) != 0) InitAdMediation();
        InitAttribution(SdkSettings.AttributionAppToken);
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
