namespace Nosh.Engine.Services;

/// <summary>
/// A value that identifies the game or the player to a service (an SDK key, an app token,
/// a device identifier). The client keeps it whole; the trace and the log only ever see
/// <see cref="Masked"/>, which is also what <see cref="ToString"/> gives, so that an
/// interpolated string cannot leak it by accident.
/// </summary>
public sealed class Confidential
{
    /// <summary>How many leading characters the masked form keeps.</summary>
    public const int ShownCharacters = 4;

    /// <summary>What stands for a value of which nothing at all is shown.</summary>
    public const string Hidden = "…";

    private readonly string _value;

    public Confidential(string value)
    {
        ArgumentException.ThrowIfNullOrEmpty(value);
        _value = value;
    }

    /// <summary>The first few characters, then an ellipsis; a value too short to hide a part of shows none of it.</summary>
    public string Masked => _value.Length > ShownCharacters * 2 ? _value[..ShownCharacters] + Hidden : Hidden;

    /// <summary>Whether this is exactly <paramref name="candidate"/>; how tests check a value without printing it.</summary>
    public bool Matches(string? candidate) => string.Equals(_value, candidate, StringComparison.Ordinal);

    public override string ToString() => Masked;
}
