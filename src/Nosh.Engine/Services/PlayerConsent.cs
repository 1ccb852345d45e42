using Nosh.Engine.Preferences;

namespace Nosh.Engine.Services;

/// <summary>
/// The player's answer to the consent question, kept in two saved integers: one for
/// personalised ads (which also covers the attribution service, since it measures ads) and
/// one for analytics. Only the value 1 consents; any other value, or none saved, refuses.
/// Until both are saved the player has not answered, and nothing is allowed at all.
/// </summary>
public sealed class PlayerConsent
{
    private readonly PreferenceStore _prefs;
    private (bool Ads, bool Analytics)? _held;

    public PlayerConsent(PreferenceStore prefs, string adsKey, string analyticsKey)
    {
        _prefs = prefs;
        AdsKey = adsKey;
        AnalyticsKey = analyticsKey;
    }

    public string AdsKey { get; }
    public string AnalyticsKey { get; }

    /// <summary>Raised after <see cref="Save"/> has stored an answer.</summary>
    public event Action? Changed;

    /// <summary>True once both choices are saved, whatever they are.</summary>
    public bool Answered => _held != null || (_prefs.HasKey(AdsKey) && _prefs.HasKey(AnalyticsKey));

    /// <summary>Personalised ads, and with them the ad-mediation and attribution services, are allowed.</summary>
    public bool Ads => _held?.Ads ?? Allows(AdsKey);

    /// <summary>Analytics events may be recorded and sent.</summary>
    public bool Analytics => _held?.Analytics ?? Allows(AnalyticsKey);

    /// <summary>Saves both choices (1 for yes, 0 for no), ads first, and tells whoever listens.</summary>
    public void Save(bool ads, bool analytics)
    {
        _prefs.SetInt(AdsKey, ads ? 1 : 0);
        _prefs.SetInt(AnalyticsKey, analytics ? 1 : 0);
        Changed?.Invoke();
    }

    /// <summary>
    /// Keeps the answer as it stands now until the returned scope ends, whatever happens to
    /// the saved values meanwhile: an erase of all data reports itself under the consent
    /// the player had given before asking for it.
    /// </summary>
    public IDisposable Hold()
    {
        var outer = _held;
        _held = (Ads, Analytics);
        return new Release(() => _held = outer);
    }

    private bool Allows(string key) => _prefs.HasKey(AdsKey) && _prefs.HasKey(AnalyticsKey) && _prefs.GetInt(key, 0) == 1;

    private sealed class Release(Action release) : IDisposable
    {
        private Action? _release = release;

        public void Dispose()
        {
            _release?.Invoke();
            _release = null;
        }
    }
}
