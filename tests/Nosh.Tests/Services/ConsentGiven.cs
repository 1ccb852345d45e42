using Nosh.Engine.Hosting;

namespace Nosh.Tests.Services;

/// <summary>For tests about other things: the consent question answered before the first scene, as by a returning player.</summary>
internal static class ConsentGiven
{
    /// <summary>Saves the answer and, when analytics are allowed, starts the analytics clients, as the game's bootstrap does in its scenes.</summary>
    public static void Answer(GameHost host, bool allow = true)
    {
        host.Services.Consent.Save(allow, allow);
        if (!allow) return;
        host.Services.Analytics1.Initialize();
        host.Services.Analytics2.Initialize();
    }
}
