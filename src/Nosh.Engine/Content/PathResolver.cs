using Nosh.Engine.Diagnostics;
using Nosh.Engine.Scene;

namespace Nosh.Engine.Content;

/// <summary>
/// Finds the object a path names: "/A/B" from the scene's roots, "B/C" from the object
/// that holds the field, "." that object, ".." its parent.
/// </summary>
internal sealed class PathResolver
{
    private readonly IReadOnlyList<SceneObject> _roots;

    /// <param name="roots">The roots that absolute paths start from.</param>
    public PathResolver(IReadOnlyList<SceneObject> roots) => _roots = roots;

    public SceneObject? Resolve(SceneObject holder, string path, out string? problem)
    {
        problem = null;
        if (path.Length == 0)
        {
            problem = "an empty path names no object";
            return null;
        }
        var quoted = Excerpt.Of(path);
        var absolute = path[0] == '/';
        var names = path.Split('/', StringSplitOptions.RemoveEmptyEntries);
        SceneObject? current = absolute ? null : holder;
        for (var i = 0; i < names.Length; i++)
        {
            var name = names[i];
            if (name == ".") continue;
            if (name == "..")
            {
                // From a root object, ".." is the level of the roots, so "../Other" is a sibling root.
                if (current == null)
                {
                    problem = $"path '{quoted}' goes above the scene's roots";
                    return null;
                }
                current = current.Parent;
                continue;
            }
            var siblings = current == null ? _roots : current.Children;
            SceneObject? found = null;
            var matches = 0;
            foreach (var s in siblings)
            {
                if (s.Name != name || s.IsDestroyed) continue;
                found ??= s;
                matches++;
            }
            if (found == null)
            {
                var where = current == null ? "the scene's roots" : current.Path;
                problem = $"path '{quoted}' names no object: '{Excerpt.Of(name)}' is not among {where}";
                return null;
            }
            if (matches > 1)
            {
                problem = $"path '{quoted}' is ambiguous: {matches} objects named '{Excerpt.Of(name)}' under {(current == null ? "the roots" : current.Path)}";
                return null;
            }
            current = found;
        }
        if (current == null) problem = $"path '{quoted}' names no object";
        return current;
    }
}
