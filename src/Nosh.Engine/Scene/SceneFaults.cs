using Nosh.Engine.Diagnostics;

namespace Nosh.Engine.Scene;

/// <summary>One thing wrong with a scene file: which file, which object, which field, and what.</summary>
public sealed record SceneFault(string File, string ObjectPath, string Field, string Message)
{
    /// <summary>The fault as one line: long object paths are cut short, control characters escaped.</summary>
    public override string ToString()
    {
        var where = string.IsNullOrEmpty(Field) ? ObjectPath : $"{ObjectPath} {Field}";
        var line = string.IsNullOrEmpty(where) ? $"{File}: {Message}" : $"{File}: {Excerpt.Of(where, 120)}: {Message}";
        return Excerpt.Line(line);
    }
}

/// <summary>Collects the faults of one scene as its components are checked.</summary>
public sealed class SceneFaults
{
    private readonly List<SceneFault> _faults = new();

    public IReadOnlyList<SceneFault> All => _faults;
    public bool Any => _faults.Count > 0;

    /// <summary>The file being checked, for faults that components report.</summary>
    public string CurrentFile { get; set; } = "";
    /// <summary>The object path of the component being checked.</summary>
    public string CurrentObject { get; set; } = "";
    /// <summary>The component type being checked, so a field reads as Type.Field.</summary>
    public string CurrentComponent { get; set; } = "";

    public void Add(string file, string objectPath, string field, string message) =>
        _faults.Add(new SceneFault(file, objectPath, field, message));

    /// <summary>A fault in a field of the component being checked.</summary>
    public void Field(string field, string message) =>
        _faults.Add(new SceneFault(CurrentFile, CurrentObject,
            string.IsNullOrEmpty(CurrentComponent) ? field : $"{CurrentComponent}.{field}", message));
}

/// <summary>A scene that cannot be built; the message lists every fault, one a line.</summary>
public sealed class SceneLoadException : Exception
{
    public SceneLoadException(IReadOnlyList<SceneFault> faults)
        : base(string.Join(Environment.NewLine, faults.Select(f => f.ToString())))
    {
        Faults = faults;
    }

    public IReadOnlyList<SceneFault> Faults { get; }

    /// <summary>
    /// The one wording of a scene that did not load, wherever it is shown: the first fault,
    /// and how many more there are (the count first, so that a long fault cut to fit a line
    /// loses only its own end).
    /// </summary>
    public string Summary(string scene)
    {
        var name = $"scene '{Diagnostics.Excerpt.Of(scene)}' cannot be loaded";
        if (Faults.Count == 0) return name;
        var more = Faults.Count - 1;
        return more == 0
            ? $"{name}: {Faults[0]}"
            : $"{name} ({more} more faults; 'nosh validate' lists them all): {Faults[0]}";
    }
}
