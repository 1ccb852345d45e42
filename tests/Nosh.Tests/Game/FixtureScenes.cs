using Nosh.Engine.Content;
using Nosh.Game.Audio;

namespace Nosh.Tests.Game;

/// <summary>
/// Small scenes for the level-flow tests: a level with every object its game controller
/// needs, a result scene with only the level buttons, and a scene with only the sounds.
/// </summary>
internal static class FixtureScenes
{
    public const string ParticleTemplate = "point-particle";

    /// <summary>Where the character stands in every fixture level.</summary>
    public static readonly System.Numerics.Vector3 PlayerPosition = new(1, 0, 4);

    /// <summary>The three levels, a result scene "Win", a "MainMenu" and the sound scene "Sounds".</summary>
    public static SceneLibrary Library(string foods = "Cake", string extraPlayerFields = "") => new SceneLibrary()
        .AddScene("Level1", Level(foods, extraPlayerFields: extraPlayerFields))
        .AddScene("Level2", Level(foods, extraPlayerFields: extraPlayerFields))
        .AddScene("Level3", Level(foods, extraPlayerFields: extraPlayerFields))
        .AddScene("Win", ButtonsOnly())
        .AddScene("MainMenu", ButtonsOnly())
        .AddScene("Sounds", Sounds(SoundNameList()))
        .AddTemplate(ParticleTemplate, """{ "name": "Point Particle", "components": [ { "type": "UiRect", "Size": [24, 24] } ] }""");

    /// <summary>
    /// A level asking for the foods named in <paramref name="foods"/> (comma-separated,
    /// e.g. "Cake,Beef"). Every eaten mark and end-of-level object starts active, so that
    /// the tests see the level hide them; the character comes after the HUD, so that its
    /// start-up colour change checks the meal only once the marks are hidden.
    /// </summary>
    public static string Level(string foods, bool withSoundManager = true, string extraPlayerFields = "", string extraObjects = "") => $$"""
        { "objects": [
          { "name": "Main Camera", "position": [0, 9, -7], "rotation": [50, 0, 0], "components": [ { "type": "Camera" } ] },
          {{(withSoundManager ? SoundManagerObject(SoundNameList()) + "," : "")}}
          { "name": "Canvas", "components": [ { "type": "UiRect", "Stretch": true } ], "children": [
            { "name": "Points", "components": [
              { "type": "UiRect", "Anchor": [1, 1], "Offset": [-80, -40], "Size": [120, 50] },
              { "type": "TextLabel", "Text": "0" } ] },
            { "name": "Fade", "active": false },
            { "name": "HUD", "components": [ {
                "type": "UIController",
                "HamburgerIcon": "Hamburger", "CakeIcon": "Cake", "BeefIcon": "Beef",
                "HamburgerIconStart": "Hamburger Start", "CakeIconStart": "Cake Start", "BeefIconStart": "Beef Start",
                "Hamburger": {{Asks(foods, "Hamburger")}}, "Cake": {{Asks(foods, "Cake")}}, "Beef": {{Asks(foods, "Beef")}} } ],
              "children": [
                {{Icon("Hamburger")}}, {{Icon("Cake")}}, {{Icon("Beef")}},
                { "name": "Hamburger Start" }, { "name": "Cake Start" }, { "name": "Beef Start" } ] } ] },
          {{ButtonsObject()}},
          {{PlayerObject(PlayerPosition, extraPlayerFields)}},
          { "name": "End A" },
          { "name": "End B" },
          { "name": "Door", "tag": "Door" },
          {{extraObjects}}
          { "name": "Game", "tag": "GameController", "components": [ {
              "type": "GameController",
              "PlayerController": "/Player", "PlayerAnimationController": "/Player", "UIController": "/Canvas/HUD",
              "FadeScreen": "/Canvas/Fade", "ObjectLists": ["/End A", "/End B"],
              "PointParticleTemplate": "{{ParticleTemplate}}", "PointCollectorObject": "/Canvas/Points",
              "PointText": "/Canvas/Points", "ButtonsController": "/Buttons" } ] }
        ] }
        """;

    /// <summary>
    /// The character with everything its controllers need, and the view-cone material it
    /// colours: walk factor 0.25 to 1, walking 0.1 a frame at factor 1, running 0.14.
    /// </summary>
    public static string PlayerObject(System.Numerics.Vector3 at, string extraFields = "") => $$"""
        { "name": "Cone Material", "components": [ { "type": "Material" } ] },
        { "name": "Player", "tag": "Player", "position": [{{at.X}}, {{at.Y}}, {{at.Z}}],
          "components": [
            { "type": "PlayerController", "FovMaterial": "/Cone Material", "HandTransform": "Hand", "Emoji": "Emoji",
              "targetPointer": "Pointer", "targetPointer2": "Pointer 2",
              "minSpeed": 0.25, "maxSpeed": 1, "walkSpeed": 0.1, "runSpeed": 0.14 {{extraFields}} },
            { "type": "PlayerAnimationController" },
            { "type": "AnimationStateMachine", "Bools": ["Walk", "Run", "Sit", "Eat", "Hide", "Fear", "EatWithoutSit"],
              "Floats": ["MoveSpeed"], "Triggers": ["Drink"] },
            { "type": "NavAgent", "Radius": 0.3 },
            { "type": "SphereCollider", "Radius": 0.3, "Center": [0, 0.5, 0] } ],
          "children": [
            { "name": "Body" }, { "name": "Head" }, { "name": "Belly", "components": [ { "type": "BubbleDeformer" } ] },
            { "name": "Hand", "position": [0.3, 0.9, 0.3] },
            { "name": "Pointer", "components": [ { "type": "TargetPointer", "Target": "/Door", "Door": "/Door" } ], "children": [ { "name": "Arrow" } ] },
            { "name": "Pointer 2", "active": false },
            {{EmojiObject()}} ] }
        """;

    /// <summary>An object with emotion bubbles, one effect per mood.</summary>
    public static string EmojiObject(string name = "Emoji")
    {
        string[] moods = ["Happy", "Sad", "Scared", "Sinister", "Angry", "Sleep", "WTF", "Crazy"];
        var fields = string.Join(", ", moods.Select(m => $"\"{m}Emoji\": \"{m}\""));
        var effects = string.Join(", ", moods.Select(m => $$"""{ "name": "{{m}}", "components": [ { "type": "ParticleEffect", "Icon": "{{m.ToLowerInvariant()}}" } ] }"""));
        return $$"""{ "name": "{{name}}", "components": [ { "type": "Emoji", {{fields}} } ], "children": [ {{effects}} ] }""";
    }

    /// <summary>A result scene: the level buttons and their panels.</summary>
    public static string ButtonsOnly() => $$"""{ "objects": [ {{ButtonsObject()}} ] }""";

    /// <summary>A sound controller whose feedback list names these children (null for an empty slot), and a relay.</summary>
    public static string Sounds(IEnumerable<string?> feedbacks) => $$"""
        { "objects": [
          {{SoundManagerObject(feedbacks)}},
          { "name": "Relay", "components": [ { "type": "soundPlayer" } ] }
        ] }
        """;

    public static List<string?> SoundNameList() => SoundController.SoundNames.Select(n => (string?)n).ToList();

    private static string SoundManagerObject(IEnumerable<string?> feedbacks)
    {
        var list = string.Join(", ", feedbacks.Select(n => n == null ? "null" : $"\"{n}\""));
        var players = string.Join(",\n", SoundController.SoundNames.Select(n =>
            $$"""{ "name": "{{n}}", "components": [ { "type": "FeedbackPlayer", "Sound": "{{n}}" } ] }"""));
        return $$"""
            { "name": "Sound", "tag": "SoundManager",
              "components": [ { "type": "SoundController", "Feedbacks": [{{list}}] } ],
              "children": [ {{players}} ] }
            """;
    }

    private static string ButtonsObject() => """
        { "name": "Buttons",
          "components": [ { "type": "ButtonsController", "OptionsPanel": "Options", "PrivacyPanel": "Privacy" } ],
          "children": [ { "name": "Options", "active": false }, { "name": "Privacy", "active": false } ] }
        """;

    /// <summary>A HUD icon: its child 0's child 0 is the eaten mark.</summary>
    private static string Icon(string food) =>
        $$"""{ "name": "{{food}}", "children": [ { "name": "Frame", "children": [ { "name": "Eaten" } ] } ] }""";

    private static string Asks(string foods, string food) =>
        foods.Split(',', StringSplitOptions.TrimEntries).Contains(food) ? "true" : "false";
}
