using System.Runtime.InteropServices;
using Nosh.App.Input;

namespace Nosh.Tests.Input;

/// <summary>
/// The quick click on macOS needs the windowing layer's functions that raylib's shipped
/// libraries keep in their symbol tables without exporting them; a raylib that strips them
/// would quietly leave a Mac with polling alone.
/// </summary>
public class ShippedRaylibSymbolsTests
{
    [Theory]
    [InlineData("osx-x64", Architecture.X64)]
    [InlineData("osx-arm64", Architecture.Arm64)]
    public void The_shipped_macos_raylib_keeps_the_functions_the_quick_click_needs(string runtime, Architecture processor)
    {
        var file = Path.Combine(AppContext.BaseDirectory, "runtimes", runtime, "native", "libraylib.dylib");
        var symbols = MachOSymbols.Defined(File.ReadAllBytes(file), processor, out var header,
            "GetWindowHandle", "glfwSetMouseButtonCallback", "glfwGetCurrentContext");

        Assert.Equal(3, symbols.Count);
        Assert.All(symbols.Values, address => Assert.True(address > header, $"{address:x} lies before the header at {header:x}"));
        Assert.Equal(3, symbols.Values.Distinct().Count());
    }
}
