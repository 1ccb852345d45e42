/*
 * Converts one JSON value into an object of a field's type, choosing the conversion by that type
 * and calling itself again for list elements and for the argument of a button binding.
 * FieldContext goes along with the value: it resolves paths from the object that holds the field,
 * checks numeric ranges and records faults under the right field name. A failure is reported where
 * it is found and then travels up as false, so callers pass it on without a second report.
 * References are looked up on live scene objects, so the objects and components they point to must
 * exist before a value is converted.
 */
using System.Collections;
using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using System.Reflection;
using System.Text.Json;
using Nosh.Engine.Diagnostics;
using Nosh.Engine.Physics;
using Nosh.Engine.Rendering;
using Nosh.Engine.Scene;
using Nosh.Engine.Ui;

namespace Nosh.Engine.Content;

/// <summary>
/// Turns the JSON value of a field into the field's type: plain values, vectors, colours,
/// choices, layer masks, lists, and references to objects, components, templates and operations.
/// </summary>
internal sealed class FieldConverter
{
    private readonly ComponentRegistry _registry;
    private readonly Func<string, string, string, string, ObjectTemplate?> _template;

    /// <param name="template">Gives the template of a name, or reports a fault (name, file, object path, field).</param>
    public FieldConverter(ComponentRegistry registry, Func<string, string, string, string, ObjectTemplate?> template)
    {
        _registry = registry;
        _template = template;
    }

    /// <summary>Converts a value; on a fault, reports it and returns false.</summary>
    public bool TryConvert(JsonElement value, Type type, FieldContext at, out object? result)
    {
        // Assigned first so that every early return below has its out value set; most failures
        // therefore leave null behind.
        result = null;
        if (value.ValueKind == JsonValueKind.Null)
        {
            // Only a plain value type such as int refuses null. Reference types and nullable value
            // types take it as a successful conversion to null; nullable annotations on reference
            // types are not looked at here.
            if (type.IsValueType && Nullable.GetUnderlyingType(type) == null) return at.Fault($"cannot be null; expected {Describe(type)}");
            return true;
        }

        if (type == typeof(bool))
        {
            if (value.ValueKind is not (JsonValueKind.True or JsonValueKind.False)) return at.Expected("true or false", value);
            result = value.GetBoolean();
            return true;
        }
        if (type == typeof(int))
        {
            // The kind is tested before TryGetInt32 because that method throws on anything but a
            // number. It returns false for 1.5 and for 3000000000, which overflows an int, so both
            // are reported as not whole numbers.
            if (value.ValueKind != JsonValueKind.Number || !value.TryGetInt32(out var i)) return at.Expected("a whole number", value);
            if (!at.InRange(i)) return false;
            result = i;
            return true;
        }
        if (type == typeof(float))
        {
            // A number too large for a float, such as 1e40, can be read as infinity instead of
            // failing, so the finite test is what turns it away.
            if (value.ValueKind != JsonValueKind.Number || !value.TryGetSingle(out var f) || !float.IsFinite(f)) return at.Expected("a number", value);
            if (!at.InRange(f)) return false;
            result = f;
            return true;
        }
        if (type == typeof(string))
        {
            if (value.ValueKind != JsonValueKind.String) return at.Expected("a text", value);
            result = value.GetString();
            return true;
        }
        if (type.IsEnum)
        {
            var names = Enum.GetNames(type);
            // Enum.Parse on its own would also take a number in text or a comma-separated
            // combination. Comparing with the declared names first admits exactly one name, in its
            // exact case: for ParameterKind, "Bool" passes while "bool" and "0" are faults.
            if (value.ValueKind != JsonValueKind.String || !names.Contains(value.GetString()))
                return at.Expected("one of " + string.Join(", ", names), value);
            result = Enum.Parse(type, value.GetString()!);
            return true;
        }
        if (type == typeof(Vector2))
        {
            if (!TryNumbers(value, 2, out var n)) return at.Expected("[x, y]", value);
            if (!at.InRange(n)) return false;
            result = new Vector2(n[0], n[1]);
            return true;
        }
        if (type == typeof(Vector3))
        {
            if (!TryNumbers(value, 3, out var n)) return at.Expected("[x, y, z]", value);
            if (!at.InRange(n)) return false;
            result = new Vector3(n[0], n[1], n[2]);
            return true;
        }
        if (type == typeof(Color))
        {
            if (value.ValueKind != JsonValueKind.String || !Color.TryParse(value.GetString()!, out var color)) return at.Expected("a colour \"#RRGGBB\" or \"#RRGGBBAA\"", value);
            result = color;
            return true;
        }
        if (type == typeof(LayerMask)) return TryLayerMask(value, at, out result);
        if (type == typeof(SceneObject))
        {
            if (value.ValueKind != JsonValueKind.String) return at.Expected("a path to an object", value);
            var target = at.Resolve(value.GetString()!);
            // Resolve has already reported why the path failed, so this only passes the failure
            // on.
            if (target == null) return false;
            result = target;
            return true;
        }
        if (typeof(Component).IsAssignableFrom(type))
        {
            if (value.ValueKind != JsonValueKind.String) return at.Expected($"a path to an object with a {type.Name}", value);
            var target = at.Resolve(value.GetString()!);
            if (target == null) return false;
            var component = target.GetComponent(type);
            if (component == null) return at.Fault($"'{Excerpt.Of(value.GetString())}' ({target.Path}) has no {type.Name}");
            result = component;
            return true;
        }
        if (type == typeof(ObjectTemplate))
        {
            if (value.ValueKind != JsonValueKind.String) return at.Expected("a template name", value);
            result = _template(value.GetString()!, at.File, at.ObjectPath, at.Field);
            // No fault is added here for null, because the template delegate reports its own.
            return result != null;
        }
        if (type == typeof(ButtonBinding)) return TryBinding(value, at, out result);
        // Arrays are gathered in a list first and copied at the end, so both collection kinds
        // share the same element handling.
        if (type.IsArray) return TryList(value, type.GetElementType()!, at, list => ToArray(list, type.GetElementType()!), out result);
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            var element = type.GetGenericArguments()[0];
            return TryList(value, element, at, list => list, out result);
        }
        return at.Fault($"a field of type {type.Name} cannot be set from a scene file");
    }

    /// <summary>
    /// Keeps going after a bad element so that one pass reports them all. For a List&lt;int&gt;,
    /// [1, "x", 3] reports element [1], still hands back a list of 1 and 3, and returns false, so
    /// the result must not be used without checking the return value. The index advances on
    /// failures too, which keeps reported positions equal to those in the file.
    /// </summary>
    [UnconditionalSuppressMessage("AOT", "IL3050", Justification = TrimmingNote.KeptWhole)]
    private bool TryList(JsonElement value, Type element, FieldContext at, Func<IList, object> finish, out object? result)
    {
        result = null;
        if (value.ValueKind != JsonValueKind.Array) return at.Expected($"an array of {Describe(element)}", value);
        var list = (IList)Activator.CreateInstance(typeof(List<>).MakeGenericType(element))!;
        var ok = true;
        var i = 0;
        foreach (var item in value.EnumerateArray())
        {
            if (TryConvert(item, element, at.Element(i++), out var converted)) list.Add(converted);
            else ok = false;
        }
        result = finish(list);
        return ok;
    }

    /// <summary>A layer mask is written as the numbers of its layers, [0, 3]; [] is no layer.</summary>
    private static bool TryLayerMask(JsonElement value, FieldContext at, out object? result)
    {
        result = null;
        const string expected = "an array of layer numbers from 0 to 31, such as [0, 6]";
        if (value.ValueKind != JsonValueKind.Array) return at.Expected(expected, value);
        uint bits = 0;
        foreach (var item in value.EnumerateArray())
        {
            // The limit of 31 matters to the shift below: C# uses only the low five bits of the
            // shift count, so layer 32 would silently become layer 0. One bad element faults the
            // whole mask, not a single index.
            if (item.ValueKind != JsonValueKind.Number || !item.TryGetInt32(out var layer) || layer is < 0 or > 31)
                return at.Expected(expected, value);
            // [0, 3] gives 1 | 8 = 9; a repeated layer changes nothing.
            bits |= 1u << layer;
        }
        result = new LayerMask(bits);
        return true;
    }

    /// <summary>
    /// Creates an array of the exact element type, since an object[] could not be stored in a field
    /// declared as, say, float[].
    /// </summary>
    [UnconditionalSuppressMessage("AOT", "IL3050", Justification = TrimmingNote.KeptWhole)]
    private static Array ToArray(IList list, Type element)
    {
        var array = Array.CreateInstance(element, list.Count);
        list.CopyTo(array, 0);
        return array;
    }

    [UnconditionalSuppressMessage("Trimming", "IL2070", Justification = TrimmingNote.KeptWhole)]
    private bool TryBinding(JsonElement value, FieldContext at, out object? result)
    {
        result = null;
        // The order of these tests matters: TryGetProperty throws on a value that is not an
        // object, and each name must be found before its kind is read.
        if (value.ValueKind != JsonValueKind.Object
            || !value.TryGetProperty("target", out var targetPath) || targetPath.ValueKind != JsonValueKind.String
            || !value.TryGetProperty("component", out var typeName) || typeName.ValueKind != JsonValueKind.String
            || !value.TryGetProperty("method", out var methodName) || methodName.ValueKind != JsonValueKind.String)
            return at.Expected("{ \"target\": PATH, \"component\": TYPE, \"method\": NAME }", value);

        var target = at.Resolve(targetPath.GetString()!);
        if (target == null) return false;
        if (!_registry.TryGet(typeName.GetString()!, out var type)) return at.Fault($"unknown component type '{Excerpt.Of(typeName.GetString())}'");
        var component = target.GetComponent(type);
        if (component == null) return at.Fault($"'{Excerpt.Of(targetPath.GetString())}' ({target.Path}) has no {type.Name}");

        // Inherited public methods count too. Overloads stay together here, so that the presence
        // of an argument can choose between them below.
        var candidates = type.GetMethods(BindingFlags.Public | BindingFlags.Instance)
            .Where(m => m.Name == methodName.GetString() && m.GetParameters().Length <= 1 && !m.IsGenericMethod)
            .ToList();
        var operation = Excerpt.Of(methodName.GetString());
        if (candidates.Count == 0) return at.Fault($"{type.Name} has no public operation '{operation}' with at most one argument");

        var hasArg = value.TryGetProperty("arg", out var arg);
        // What decides is whether "arg" is present, not its value: "arg": null still asks for the
        // one-argument form. FeedbackPlayer.Play, for example, binds only when "arg" is left out.
        var method = candidates.FirstOrDefault(m => m.GetParameters().Length == (hasArg ? 1 : 0));
        if (method == null)
            return at.Fault(hasArg
                ? $"{type.Name}.{operation} takes no argument, but \"arg\" is given"
                : $"{type.Name}.{operation} needs an argument (\"arg\")");

        object? argument = null;
        if (hasArg)
        {
            var parameterType = method.GetParameters()[0].ParameterType;
            // Tested before converting because TryConvert handles more types than a binding may
            // pass, such as vectors, enums and lists.
            if (!IsBindable(parameterType)) return at.Fault($"{type.Name}.{method.Name} takes a {parameterType.Name}, which a button cannot pass");
            // Sub names the argument in faults, as in Call.arg, and drops the field's own range,
            // which does not apply to it.
            if (!TryConvert(arg, parameterType, at.Sub("arg"), out argument)) return false;
        }
        result = new ButtonBinding(component, method, argument);
        return true;
    }

    private static bool IsBindable(Type t) =>
        t == typeof(bool) || t == typeof(int) || t == typeof(string) || t == typeof(float)
        || t == typeof(SceneObject) || typeof(Component).IsAssignableFrom(t);

    /// <summary>
    /// Reports nothing itself; the caller names the expected shape. The length is compared before
    /// filling, so the index stays inside the array. After false the array may be partly filled and
    /// must be ignored.
    /// </summary>
    private static bool TryNumbers(JsonElement value, int count, out float[] numbers)
    {
        numbers = new float[count];
        if (value.ValueKind != JsonValueKind.Array || value.GetArrayLength() != count) return false;
        var i = 0;
        foreach (var item in value.EnumerateArray())
        {
            if (item.ValueKind != JsonValueKind.Number || !item.TryGetSingle(out var f) || !float.IsFinite(f)) return false;
            numbers[i++] = f;
        }
        return true;
    }

    /// <summary>
    /// Wording for the null and list faults, where no specific value check supplies it. Types
    /// without a phrase, enums among them, fall back to their type name.
    /// </summary>
    internal static string Describe(Type type)
    {
        if (type == typeof(bool)) return "true or false";
        if (type == typeof(int)) return "a whole number";
        if (type == typeof(float)) return "a number";
        if (type == typeof(string)) return "a text";
        if (type == typeof(Vector2)) return "[x, y]";
        if (type == typeof(Vector3)) return "[x, y, z]";
        if (type == typeof(Color)) return "a colour";
        if (type == typeof(LayerMask)) return "a layer mask";
        if (type == typeof(SceneObject)) return "a path to an object";
        if (typeof(Component).IsAssignableFrom(type)) return $"a path to an object with a {type.Name}";
        return type.Name;
    }
}

/// <summary>Where a value is being converted: for paths to resolve and faults to name.</summary>
internal sealed class FieldContext
{
    /// <summary>
    /// Shared by the contexts made through Element and Sub, so faults from nested values land in
    /// the same collection.
    /// </summary>
    private readonly SceneFaults _faults;
    private readonly PathResolver _resolver;

    public FieldContext(SceneFaults faults, PathResolver resolver, SceneObject holder, string file, string field,
        double min = SceneFieldAttribute.DefaultMin, double max = SceneFieldAttribute.DefaultMax)
    {
        _faults = faults;
        _resolver = resolver;
        Holder = holder;
        File = file;
        Field = field;
        Min = min;
        Max = max;
    }

    public SceneObject Holder { get; }
    public string File { get; }
    public string ObjectPath => Holder.Path;
    public string Field { get; }
    /// <summary>The range every number of the value must lie in.</summary>
    public double Min { get; }
    public double Max { get; }

    /// <summary>
    /// Keeps the range, so a list field's limits hold for each element. Nested lists add up their
    /// indexes, as in Field[2][0].
    /// </summary>
    public FieldContext Element(int index) => new(_faults, _resolver, Holder, File, $"{Field}[{index}]", Min, Max);

    /// <summary>A part of the value with a meaning of its own (a button's argument), so with the default range.</summary>
    public FieldContext Sub(string name) => new(_faults, _resolver, Holder, File, $"{Field}.{name}");

    /// <summary>Whether the numbers lie in the field's range; reports the first that does not.</summary>
    public bool InRange(params ReadOnlySpan<float> numbers)
    {
        foreach (var n in numbers)
        {
            // Both bounds are inclusive, and no numbers at all count as in range.
            if (n >= Min && n <= Max) continue;
            // A bound left at its default counts as no limit and stays out of the message. With
            // Min 0 and Max 10, 12 gives "must be from 0 to 10, got 12"; with only Min 0 set, -1
            // gives "must be at least 0, got -1".
            if (Min <= SceneFieldAttribute.DefaultMin) return Fault($"must be at most {Number(Max)}, got {Number(n)}");
            if (Max >= SceneFieldAttribute.DefaultMax) return Fault($"must be at least {Number(Min)}, got {Number(n)}");
            return Fault($"must be from {Number(Min)} to {Number(Max)}, got {Number(n)}");
        }
        return true;
    }

    /// <summary>
    /// Four decimals hide the noise of widening a float to double, so 0.05f prints as 0.05. From
    /// ten million up it switches to an exponent: 12345678 prints as 1.235e7. The invariant culture
    /// keeps the decimal point the same on every machine.
    /// </summary>
    private static string Number(double n) =>
        n.ToString(Math.Abs(n) < 1e7 ? "0.####" : "0.###e0", System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>
    /// Returns false in every case, so a converter can report and fail in one return statement.
    /// </summary>
    public bool Fault(string message)
    {
        _faults.Add(File, ObjectPath, Field, message);
        return false;
    }

    public bool Expected(string what, JsonElement got) => Fault($"expected {what}, got {Excerpt.Of(got.GetRawText())}");

    /// <summary>
    /// A null return means the fault has been recorded already; callers should stop without adding
    /// another.
    /// </summary>
    public SceneObject? Resolve(string path)
    {
        var target = _resolver.Resolve(Holder, path, out var problem);
        if (target == null) Fault(problem!);
        return target;
    }
}
