namespace Nosh.Engine.Content;

/// <summary>
/// Why the scene loader's reflection is safe in a trimmed or natively compiled build: the
/// program keeps the engine's and the game's assemblies whole (TrimmerRootAssembly in
/// Nosh.App.csproj), so every component type, its constructor, its fields and its handlers
/// are there to be found by name, and every list and array type of a component's fields is
/// made by the component's own field initialisers, so its code is compiled too.
/// </summary>
internal static class TrimmingNote
{
    public const string KeptWhole =
        "Nosh.Engine and Nosh.Game are kept whole by TrimmerRootAssembly: every component type, constructor, field and handler stays, and each list type of a field is made by its initialiser";
}
