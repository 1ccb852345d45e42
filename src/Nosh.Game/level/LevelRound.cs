using System.Collections.Immutable;
using System.Text.Json;
using Nosh.Engine.Content;
using Nosh.Engine.Hosting;

namespace Nosh.Game.Level;

/// <summary>
/// The order of the levels, from the content file levels.json: "round" is the round the
/// saved "CurrentLevel" moves through (after the last comes the first again), "extra" the
/// built-in levels outside it that the main menu's Levels panel lists. A level scene that
/// is in neither plays as itself too; only the round's levels are ever saved.
/// </summary>
public sealed class LevelRound
{
    /// <summary>The content file's name in the scene library (levels.json beside the scenes folder).</summary>
    public const string DocumentName = "levels";
    public const string FileName = "levels.json";

    /// <summary>The round a library with no round file plays: the three levels the game has always had.</summary>
    public static readonly LevelRound Standard = new(["Level1", "Level2", "Level3"], []);

    public LevelRound(ImmutableArray<string> round, ImmutableArray<string> extra)
    {
        Round = round;
        Extra = extra;
    }

    /// <summary>The levels of the round, in play order; never empty.</summary>
    public ImmutableArray<string> Round { get; }
    /// <summary>The built-in levels outside the round, in the order the Levels panel lists them.</summary>
    public ImmutableArray<string> Extra { get; }

    public string First => Round[0];

    public bool Contains(string scene) => Round.Contains(scene);

    /// <summary>The level after <paramref name="level"/> in the round; after the last, the first.</summary>
    public string After(string level) => Round[(Round.IndexOf(level) + 1) % Round.Length];

    public bool IsLast(string level) => Round.Length > 0 && Round[^1] == level;

    /// <summary>"Level 2" for the round's second level; a level outside the round by its scene name.</summary>
    public string Title(string level)
    {
        var index = Round.IndexOf(level);
        return index >= 0 ? $"Level {index + 1}" : level;
    }

    /// <summary>The round of the host's library, or <see cref="Standard"/> when it has no round file.</summary>
    public static LevelRound Of(EngineServices services) => Of(services.Library);

    /// <inheritdoc cref="Of(EngineServices)"/>
    public static LevelRound Of(SceneLibrary library) =>
        library.TryGetDocument(DocumentName, out var source) ? Parse(source.ReadText(), source.Location) : Standard;

    /// <summary>Reads a round file. A fault is one line naming the file and what is wrong.</summary>
    /// <exception cref="FormatException">The text is not a round file.</exception>
    public static LevelRound Parse(string json, string location)
    {
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        }
        catch (JsonException e)
        {
            throw new FormatException($"{location}: not JSON: {e.Message}");
        }
        using (doc)
        {
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) throw new FormatException($"{location}: expected an object with \"round\" and \"extra\"");
            foreach (var property in root.EnumerateObject())
            {
                if (property.Name is not ("round" or "extra"))
                    throw new FormatException($"{location}: unknown key \"{property.Name}\": expected \"round\" and \"extra\"");
            }
            var round = Names(root, "round", location);
            if (round.Length == 0) throw new FormatException($"{location}: \"round\" needs at least one level");
            var extra = Names(root, "extra", location);
            foreach (var name in extra)
            {
                if (round.Contains(name)) throw new FormatException($"{location}: \"extra\": '{name}' is in the round already");
            }
            return new LevelRound(round, extra);
        }
    }

    /// <summary>The round file's faults against a library: each level it names must be a scene there. Empty when none.</summary>
    public IEnumerable<string> Missing(SceneLibrary library, string location)
    {
        foreach (var (list, names) in new[] { ("round", Round), ("extra", Extra) })
        {
            foreach (var name in names)
            {
                if (!library.HasScene(name)) yield return $"{location}: \"{list}\": there is no scene named '{name}'";
            }
        }
    }

    private static ImmutableArray<string> Names(JsonElement root, string key, string location)
    {
        if (!root.TryGetProperty(key, out var list)) return key == "extra" ? [] : throw new FormatException($"{location}: \"{key}\" is missing");
        if (list.ValueKind != JsonValueKind.Array) throw new FormatException($"{location}: \"{key}\" must be a list of scene names");
        var names = ImmutableArray.CreateBuilder<string>();
        var index = 0;
        foreach (var item in list.EnumerateArray())
        {
            var name = item.ValueKind == JsonValueKind.String ? item.GetString()! : null;
            if (string.IsNullOrWhiteSpace(name)) throw new FormatException($"{location}: \"{key}\" element {index}: expected a scene name");
            if (names.Contains(name)) throw new FormatException($"{location}: \"{key}\" element {index}: '{name}' is listed twice");
            names.Add(name);
            index++;
        }
        return names.ToImmutable();
    }
}
