using System.Collections.Immutable;
using Nosh.Engine.Audio;
using Nosh.Engine.Scene;

namespace Nosh.Game.Audio;

/// <summary>
/// Plays the game's sounds by name, on the scene object tagged "SoundManager". Each name
/// starts the feedback player at its index in <see cref="Feedbacks"/>.
/// </summary>
public sealed class SoundController : Component
{
    /// <summary>
    /// Every sound name, at the index of the feedback player that plays it. Names are
    /// matched exactly, case included.
    /// </summary>
    public static readonly ImmutableArray<string> SoundNames =
    [
        "Kasa", "Door", "Eat", "Drink", "Walk", "Run", "Hide", "Fear", "Fight", "Dishes", "Intro",
        "Lose", "Win", "Earn", "Plate", "Sit", "Idle", "CollectedAllFoods", "Sweep", "Mop", "Bell", "Upgrade",
    ];

    /// <summary>One prepared feedback per sound name, in the order of <see cref="SoundNames"/>.</summary>
    [SceneField(Required = true)] public FeedbackPlayer[] Feedbacks = [];

    /// <summary>Starts the feedback of a sound name; a null or unknown name plays nothing.</summary>
    public void PlaySound(string? _AudioName)
    {
        if (_AudioName == null) return;
        var index = SoundNames.IndexOf(_AudioName);
        if (index < 0) return;

        Feedbacks[index].Play();
        // The event's fields are captured in their own method: a footstep without a trace allocates nothing.
        if (Services.Trace.IsEnabled) TraceSound(_AudioName, index);
    }

    private void TraceSound(string name, int index) =>
        Services.Trace.Event("sound", w =>
        {
            w.WriteString("name", name);
            w.WriteNumber("index", index);
        });

    protected override void Validate(SceneFaults faults)
    {
        if (Feedbacks.Length != SoundNames.Length)
        {
            faults.Field(nameof(Feedbacks), $"expected {SoundNames.Length} feedback players, one per sound name, got {Feedbacks.Length}");
        }
        for (var i = 0; i < Feedbacks.Length; i++)
        {
            if (Feedbacks[i] != null) continue;
            var name = i < SoundNames.Length ? $" (\"{SoundNames[i]}\")" : "";
            faults.Field(nameof(Feedbacks), $"element {i}{name} has no feedback player");
        }
    }
}
