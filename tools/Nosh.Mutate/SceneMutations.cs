/*
 * Builds the bad scene and template inputs that Runner plays. All parses each built-in file afresh
 * for every tree mutation, lets a helper change one place in the tree, turns it back into text and
 * wraps it in a Case; Specials adds hand-made scene folders. What the JSON tree cannot hold goes
 * in as a placeholder string and is swapped for raw text after serializing. One seeded Random
 * passes through every helper, so the order of files, mutations and draws decides which cases a
 * seed gives. The files are written only when Runner calls a case's Setup, which also lays down
 * the saved data.
 */
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Nosh.Mutate;

/// <summary>
/// Mutated copies of the built-in scene and template files, each given to validate and to a
/// headless run: truncations, type flips, deleted and duplicated fields, unknown names,
/// wrong references, huge and non-finite numbers, deep nesting, long strings, and
/// template cycles and blow-ups.
/// </summary>
internal static class SceneMutations
{
    /// <summary>
    /// Also the range of the variant given to LongText, which has one arm for each of 0 to 3, and
    /// the factor for nesting depth.
    /// </summary>
    private const int Variants = 4;
    /// <summary>
    /// Stands in the tree for text that is not a JSON string; Mutate replaces it, quotes included.
    /// It must hold no character the serializer escapes, or the replacement would find nothing.
    /// </summary>
    private const string Raw = "@@raw@@";
    /// <summary>
    /// A JsonObject holds a key once, so Duplicate adds this key and swaps it for the second copy
    /// in the finished text.
    /// </summary>
    private const string DuplicateKey = "@@dup@@";

    /// <summary>
    /// Kept as text so that the exact spelling reaches the file. 2147483648 is one more than
    /// int.MaxValue.
    /// </summary>
    private static readonly string[] Huge = ["3.4e38", "-3.4e38", "1e300", "1e6", "2e9", "2147483648", "-1", "1e-45", "5000", "7000"];
    /// <summary>
    /// The first three are not legal JSON tokens; 1e999 is legal but beyond the range of a double.
    /// </summary>
    private static readonly string[] NonFinite = ["NaN", "Infinity", "-Infinity", "1e999"];

    /// <summary>
    /// Each file gives 44 cases: 8 fixed ones and 9 in each of the 4 variants. All texts are built
    /// here and held in memory by their cases, even when a sample is picked from the list later.
    /// </summary>
    public static IReadOnlyList<Case> All(string scenes, int seed)
    {
        var cases = new List<Case>();
        var random = new Random(seed);
        // GetFiles promises no order, so the ordinal sort is what makes a seed give the same cases
        // on every machine.
        var files = Directory.GetFiles(scenes, "*.json").Select(f => (File: f, Template: false))
            .Concat(Directory.GetFiles(Path.Combine(scenes, "templates"), "*.json").Select(f => (File: f, Template: true)))
            .OrderBy(f => f.File, StringComparer.Ordinal);
        foreach (var (file, template) in files)
        {
            var name = Path.GetFileNameWithoutExtension(file);
            var text = File.ReadAllText(file);
            foreach (var (what, mutated) in Mutations(text, random))
                cases.Add(SceneCase($"{(template ? "template" : "scene")} {name}: {what}", name, template, mutated));
        }
        cases.AddRange(Specials());
        return cases;
    }

    /// <summary>
    /// The text must be strict JSON with at least one non-empty object, because the helpers parse
    /// it and index into lists of objects and slots that may not be empty.
    /// </summary>
    private static IEnumerable<(string What, string Text)> Mutations(string text, Random random)
    {
        // The cast rounds down: 1000 characters at 0.999 keep 999, and at 0.0 the file is empty. A
        // cut that removes just a closing newline leaves valid JSON, which passes because these
        // runs accept exit 0.
        foreach (var share in new[] { 0.0, 0.1, 0.5, 0.9, 0.999 })
            yield return ($"truncated at {share:P1}", text[..(int)(text.Length * share)]);
        yield return ("binary junk", Encoding.Latin1.GetString(Enumerable.Range(0, 512).Select(_ => (byte)random.Next(256)).ToArray()));
        // ReadAllText has already dropped any mark the file had, so the copy starts with exactly
        // one.
        yield return ("a byte order mark", "\uFEFF" + text);
        yield return ("null at the top", "null");
        for (var v = 0; v < Variants; v++)
        {
            yield return Mutate(text, random, "type flip", (node, r) => Flip(node, r));
            yield return Mutate(text, random, "deleted field", DeleteField);
            yield return Duplicate(text, random);
            yield return Mutate(text, random, "unknown name", UnknownName);
            yield return Mutate(text, random, "wrong reference", WrongReference);
            yield return Mutate(text, random, "huge number", (node, r) => ReplaceNumber(node, r, Huge[r.Next(Huge.Length)]));
            yield return Mutate(text, random, "non-finite number", (node, r) => ReplaceNumber(node, r, NonFinite[r.Next(NonFinite.Length)]));
            // Nests 2000, 4000, 6000 and 8000 arrays by variant. They go in as raw text, so the
            // tree here never has to hold or write that depth.
            yield return Mutate(text, random, "deep nesting", (node, r) => ReplaceAny(node, r, new string('[', 2000 * (v + 1)) + new string(']', 2000 * (v + 1))));
            yield return Mutate(text, random, "long string", (node, r) => ReplaceString(node, r, LongText(v)));
        }
    }

    /// <summary>Template cycles, blow-ups, deep chains and huge names, in a scene folder of their own.</summary>
    private static IEnumerable<Case> Specials()
    {
        // These three paste names in unescaped, so a name must hold no quote or backslash.
        static string Object(string name, string children) => $$"""{ "name": "{{name}}", "children": [ {{children}} ] }""";
        static string Use(string template, string name) => $$"""{ "template": "{{template}}", "name": "{{name}}" }""";
        static string Scene(string objects) => $$"""{ "objects": [ {{objects}} ] }""";

        yield return Folder("a template that contains itself", "Loop", Scene(Use("a", "A")), ("a", Object("A", Use("a", "Again"))));
        yield return Folder("two templates that contain each other", "Loop", Scene(Use("a", "A")),
            ("a", Object("A", Use("b", "B"))), ("b", Object("B", Use("a", "A"))));
        // Eight copies of the next, six levels down: 262,144 objects.
        var blowUp = Enumerable.Range(0, 6).Select(i => ($"t{i}", Object($"T{i}",
            i == 5 ? "" : string.Join(", ", Enumerable.Range(0, 8).Select(k => Use($"t{i + 1}", $"C{k}")))))).ToArray();
        yield return Folder("templates that blow up to 262144 objects", "Blow", Scene(Use("t0", "Root")), blowUp);
        // c0 holds c1 and so on to c299, which has no children; the chain is deep but ends, unlike
        // the loops above.
        var chain = Enumerable.Range(0, 300).Select(i => ($"c{i}", Object($"C{i}", i == 299 ? "" : Use($"c{i + 1}", "Next")))).ToArray();
        yield return Folder("a chain of 300 templates", "Chain", Scene(Use("c0", "Root")), chain);
        // Two oversized strings in one scene: the first object's name and, at a million
        // characters, the second object's component type.
        yield return Folder("an object with a 10 MB name", "Named", Scene($$"""{ "name": "{{new string('n', 10_000_000)}}" }, { "name": "x", "components": [ { "type": "{{new string('t', 1_000_000)}}" } ] }"""));
        yield return Folder("a million objects", "Many", Scene(string.Join(", ", Enumerable.Range(0, 1_000_000).Select(i => "{\"name\":\"o\"}"))));
        // The offset is 5000 on two axes, about 7071 in a straight line; the next case puts 7000
        // on one axis.
        yield return Folder("walkable areas 5000 apart", "Far", Scene("""
            { "name": "A", "components": [ { "type": "WalkableArea", "Size": [10, 10] } ] },
            { "name": "B", "position": [5000, 0, 5000], "components": [ { "type": "WalkableArea", "Size": [10, 10] } ] }
            """));
        yield return Folder("walkable areas 7000 apart", "Far", Scene("""
            { "name": "A", "components": [ { "type": "WalkableArea", "Size": [10, 10] } ] },
            { "name": "B", "position": [7000, 0, 0], "components": [ { "type": "WalkableArea", "Size": [10, 10] } ] }
            """));
    }

    /// <summary>
    /// Makes a case whose scenes folder holds just the given scene and templates. The doubled
    /// braces in the interpolated path come out as a literal {dir}, which Runner replaces with the
    /// case's folder.
    /// </summary>
    private static Case Folder(string what, string scene, string sceneText, params (string Name, string Text)[] templates) =>
        new($"special: {what}", dir =>
        {
            var scenes = Directory.CreateDirectory(Path.Combine(dir, "scenes")).FullName;
            File.WriteAllText(Path.Combine(scenes, scene + ".json"), sceneText);
            var t = Directory.CreateDirectory(Path.Combine(scenes, "templates")).FullName;
            foreach (var (name, text) in templates) File.WriteAllText(Path.Combine(t, name + ".json"), text);
            SavedData.Write(dir);
        }, [
            new Run(["validate", $"{{dir}}/scenes/{scene}.json"], Validate: true),
            new Run(["--headless", "--scenes", "{dir}/scenes", "--scene", scene, "--frames", "60", "--data-dir", "{dir}/data"]),
        ]);

    /// <summary>
    /// The scenes folder gets only the mutated file. A template cannot be played by itself, so its
    /// case validates the template and then asks for Level1.
    /// </summary>
    private static Case SceneCase(string label, string name, bool template, string text)
    {
        var relative = template ? $"templates/{name}.json" : $"{name}.json";
        var scene = template ? "Level1" : name;
        var run = new List<string> { "--headless", "--scenes", "{dir}/scenes", "--scene", scene, "--frames", "120", "--data-dir", "{dir}/data" };
        // A level plays only as the saved level.
        if (scene.StartsWith("Level", StringComparison.Ordinal)) run.AddRange(["--set-pref", $"CurrentLevel={scene}"]);
        return new Case(label, dir =>
        {
            var scenes = Path.Combine(dir, "scenes");
            // Made for scenes too: it creates the scenes folder on the way, and WriteAllText does
            // not create folders.
            Directory.CreateDirectory(Path.Combine(scenes, "templates"));
            File.WriteAllText(Path.Combine(scenes, relative), text);
            SavedData.Write(dir);
        }, [
            new Run(["validate", $"{{dir}}/scenes/{relative}"], Validate: true),
            new Run(run.ToArray()),
        ]);
    }

    private static (string, string) Mutate(string text, Random random, string what, Func<JsonNode, Random, string?> change)
    {
        var root = JsonNode.Parse(text)!;
        var raw = change(root, random);
        var result = root.ToJsonString();
        if (raw != null) result = result.Replace($"\"{Raw}\"", raw, StringComparison.Ordinal);
        return (what, result);
    }

    /// <summary>
    /// Repeats a random field with its own value at the end of its object: {"name":"A"} becomes
    /// {"name":"A","name":"A"}.
    /// </summary>
    private static (string, string) Duplicate(string text, Random random)
    {
        var root = JsonNode.Parse(text)!;
        var objects = Nodes(root).OfType<JsonObject>().Where(o => o.Count > 0).ToList();
        var target = objects[random.Next(objects.Count)];
        var (key, value) = target.ElementAt(random.Next(target.Count));
        // A JSON null is a C# null in the tree, so it has to be spelled out.
        var copy = $"{JsonSerializer.Serialize(key)}:{value?.ToJsonString() ?? "null"}";
        target[DuplicateKey] = DuplicateKey;
        var result = root.ToJsonString().Replace($"\"{DuplicateKey}\":\"{DuplicateKey}\"", copy, StringComparison.Ordinal);
        return ($"duplicated field '{key}'", result);
    }

    private static string? Flip(JsonNode root, Random random)
    {
        var (parent, slot, node) = Pick(root, random, _ => true);
        // Each kind turns into another: booleans become null, and null, which has no node and so
        // no kind, falls to the last arm and becomes true.
        JsonNode? flipped = node?.GetValueKind() switch
        {
            JsonValueKind.Number => JsonValue.Create("big"),
            JsonValueKind.String => JsonValue.Create(12),
            JsonValueKind.Array => new JsonObject { ["x"] = 1 },
            JsonValueKind.Object => new JsonArray(1, 2, 3),
            JsonValueKind.True or JsonValueKind.False => null,
            _ => JsonValue.Create(true),
        };
        Set(parent, slot, flipped);
        return null;
    }

    /// <summary>
    /// Draws the object first and then its field, so a field in a small object is likelier to go
    /// than one in a large object.
    /// </summary>
    private static string? DeleteField(JsonNode root, Random random)
    {
        var objects = Nodes(root).OfType<JsonObject>().Where(o => o.Count > 0).ToList();
        var target = objects[random.Next(objects.Count)];
        target.Remove(target.ElementAt(random.Next(target.Count)).Key);
        return null;
    }

    private static string? UnknownName(JsonNode root, Random random)
    {
        switch (random.Next(3))
        {
            case 0:
                var objects = Nodes(root).OfType<JsonObject>().Where(o => o.Count > 0).ToList();
                var target = objects[random.Next(objects.Count)];
                var (key, value) = target.ElementAt(random.Next(target.Count));
                // The value must leave its old key first, since a node that still has a parent
                // cannot be added again. The renamed field, such as Bogusname for name, moves to
                // the end.
                target.Remove(key);
                target["Bogus" + key] = value;
                return null;
            case 1:
                return ReplaceNamed(root, random, "type", "NoSuchComponent");
            default:
                return ReplaceNamed(root, random, "template", "no-such-template");
        }
    }

    private static string? WrongReference(JsonNode root, Random random)
    {
        // Any string value with a slash counts as a reference; without one, a random string is
        // overwritten instead.
        var paths = Nodes(root).OfType<JsonValue>().Where(v => v.GetValueKind() == JsonValueKind.String && v.GetValue<string>().Contains('/')).ToList();
        if (paths.Count == 0) return ReplaceString(root, random, "/No/Such/Object");
        var target = paths[random.Next(paths.Count)];
        var replacement = random.Next(3) switch { 0 => "/No/Such/Object", 1 => "../../../../../../x", _ => "" };
        target.ReplaceWith(JsonValue.Create(replacement));
        return null;
    }

    /// <summary>
    /// Overwrites the key's value, whatever its kind, in one random object that has the key. If
    /// none has it, the value lands in a random string, so the file still changes.
    /// </summary>
    private static string? ReplaceNamed(JsonNode root, Random random, string key, string value)
    {
        var owners = Nodes(root).OfType<JsonObject>().Where(o => o.ContainsKey(key)).ToList();
        if (owners.Count == 0) return ReplaceString(root, random, value);
        owners[random.Next(owners.Count)][key] = value;
        return null;
    }

    /// <summary>
    /// Puts the placeholder in place of a random number, or in any slot when there are no numbers,
    /// and returns the raw text for Mutate to paste.
    /// </summary>
    private static string? ReplaceNumber(JsonNode root, Random random, string raw)
    {
        var numbers = Nodes(root).OfType<JsonValue>().Where(v => v.GetValueKind() == JsonValueKind.Number).ToList();
        if (numbers.Count == 0) return ReplaceAny(root, random, raw);
        numbers[random.Next(numbers.Count)].ReplaceWith(JsonValue.Create(Raw));
        return raw;
    }

    /// <summary>
    /// The value goes through the serializer, so line breaks and control characters are escaped and
    /// the file stays valid JSON. A document without strings is left unchanged.
    /// </summary>
    private static string? ReplaceString(JsonNode root, Random random, string value)
    {
        var strings = Nodes(root).OfType<JsonValue>().Where(v => v.GetValueKind() == JsonValueKind.String).ToList();
        if (strings.Count == 0) return null;
        strings[random.Next(strings.Count)].ReplaceWith(JsonValue.Create(value));
        return null;
    }

    private static string? ReplaceAny(JsonNode root, Random random, string raw)
    {
        var (parent, slot, _) = Pick(root, random, _ => true);
        Set(parent, slot, JsonValue.Create(Raw));
        return raw;
    }

    /// <summary>
    /// Variant 1 repeats 17 characters, with line breaks, a control character and a terminal colour
    /// code among them, to 340,000.
    /// </summary>
    private static string LongText(int variant) => variant switch
    {
        0 => new string('x', 1_000_000),
        1 => string.Concat(Enumerable.Repeat("line\nbreak\r\u0001\u001b[31m", 20_000)),
        2 => new string('/', 100_000),
        _ => "#" + new string('F', 100_000),
    };

    /// <summary>
    /// Lists every place in an object or array as parent, key or index, and value. Going by slot
    /// lets a JSON null be chosen, which has no node to replace; the root has no slot and is never
    /// picked. Throws when nothing fits.
    /// </summary>
    private static (JsonNode Parent, object Slot, JsonNode? Node) Pick(JsonNode root, Random random, Func<JsonNode?, bool> which)
    {
        var slots = new List<(JsonNode, object, JsonNode?)>();
        foreach (var n in Nodes(root))
        {
            if (n is JsonObject o) slots.AddRange(o.Select(p => ((JsonNode)o, (object)p.Key, p.Value)));
            else if (n is JsonArray a) slots.AddRange(a.Select((v, i) => ((JsonNode)a, (object)i, v)));
        }
        var fitting = slots.Where(s => which(s.Item3)).ToList();
        return fitting[random.Next(fitting.Count)];
    }

    /// <summary>
    /// The slot is a string key for an object and an int index for an array, as Pick made it. The
    /// value must not already have a parent.
    /// </summary>
    private static void Set(JsonNode parent, object slot, JsonNode? value)
    {
        if (parent is JsonObject o) o[(string)slot] = value;
        else ((JsonArray)parent)[(int)slot] = value;
    }

    /// <summary>
    /// Walks the root and everything below it with its own stack, last child first, leaving out
    /// JSON nulls. It is lazy, so callers finish the walk before they change the tree. Another
    /// order would change what a seed picks.
    /// </summary>
    private static IEnumerable<JsonNode> Nodes(JsonNode root)
    {
        var stack = new Stack<JsonNode>();
        stack.Push(root);
        while (stack.Count > 0)
        {
            var n = stack.Pop();
            yield return n;
            if (n is JsonObject o) foreach (var (_, v) in o) { if (v != null) stack.Push(v); }
            else if (n is JsonArray a) foreach (var v in a) { if (v != null) stack.Push(v); }
        }
    }
}

/// <summary>The saved files a case starts with, which bad input must leave as they are.</summary>
internal static class SavedData
{
    // The consent question answered yes, so that the runs start the services and record analytics.
    public const string Prefs = """{ "version": 1, "ints": { "Point": 120, "FirstTime": 1, "Ads": 1, "Analytics": 1 }, "floats": {}, "texts": { "CurrentLevel": "Level1" } }""";

    /// <summary>
    /// Must write to the same data folder that the runs get as --data-dir and that Runner hashes
    /// before and after each run; Setup calls it before the first of those hashes.
    /// </summary>
    public static string Write(string dir)
    {
        var data = Directory.CreateDirectory(Path.Combine(dir, "data")).FullName;
        File.WriteAllText(Path.Combine(data, "prefs.json"), Prefs);
        return data;
    }
}
