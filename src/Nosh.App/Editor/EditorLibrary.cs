using System.Runtime.InteropServices;

namespace Nosh.App.Editor;

/// <summary>
/// The editor's panels are drawn by the native library cimgui, which the game itself never
/// loads. On Windows it needs the Visual C++ runtime (VCRUNTIME140.dll and VCRUNTIME140_1.dll),
/// which the build does not carry and most machines already have: without it the editor says
/// so in one line instead of failing as it draws its first panel.
/// </summary>
internal static class EditorLibrary
{
    private const string Name = "cimgui";

    /// <summary>Why the editor's native library cannot be loaded, or null when it can.</summary>
    public static string? Missing()
    {
        if (NativeLibrary.TryLoad(Name, typeof(ImGuiNET.ImGui).Assembly, null, out _)) return null;
        return OperatingSystem.IsWindows()
            ? "the editor's library cimgui.dll cannot be loaded: it needs the Microsoft Visual C++ Redistributable for x64 (VCRUNTIME140.dll, VCRUNTIME140_1.dll); install it and try again"
            : $"the editor's library {Name} cannot be loaded from the program's folder";
    }
}
