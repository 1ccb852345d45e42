using System.Runtime.InteropServices;
using System.Text;

namespace Nosh.App.Rendering;

/// <summary>
/// The few OpenGL calls for a multisampled picture that the graphics library does not
/// offer: renderbuffers with samples, and the copy that resolves them. Found through the system's OpenGL loader once a
/// context is current; where they cannot be found, the world is drawn without smoothing.
/// </summary>
internal static unsafe class GlMultisample
{
    public const int Samples = 4;
    private const int Renderbuffer = 0x8D41;
    private const int Rgba8 = 0x8058;
    private const int Depth24 = 0x81A6;

    private static bool _looked;
    private static delegate* unmanaged<int, uint*, void> _gen;
    private static delegate* unmanaged<int, uint*, void> _delete;
    private static delegate* unmanaged<int, uint, void> _bind;
    private static delegate* unmanaged<int, int, int, int, int, void> _storage;
    private static delegate* unmanaged<int, int, int, int, int, int, int, int, uint, int, void> _blit;
    private const int Nearest = 0x2600;

    /// <summary>Whether multisampled pictures can be made here; looks the calls up on first use, with a window open.</summary>
    public static bool Available
    {
        get
        {
            if (!_looked)
            {
                _looked = true;
                Load();
            }
            return _storage != null;
        }
    }

    /// <summary>A renderbuffer of <see cref="Samples"/> samples, colour or depth.</summary>
    public static uint Create(int width, int height, bool depth)
    {
        uint id = 0;
        _gen(1, &id);
        _bind(Renderbuffer, id);
        _storage(Renderbuffer, Samples, depth ? Depth24 : Rgba8, width, height);
        _bind(Renderbuffer, 0);
        return id;
    }

    /// <summary>Copies the bound read framebuffer's colour onto the bound draw framebuffer, resolving its samples.</summary>
    public static void Blit(int width, int height, uint mask) => _blit(0, 0, width, height, 0, 0, width, height, mask, Nearest);

    public static void Delete(uint id)
    {
        if (id != 0 && _delete != null) _delete(1, &id);
    }

    private static void Load()
    {
        var gen = Find("glGenRenderbuffers");
        var delete = Find("glDeleteRenderbuffers");
        var bind = Find("glBindRenderbuffer");
        var storage = Find("glRenderbufferStorageMultisample");
        var blit = Find("glBlitFramebuffer");
        if (gen == 0 || delete == 0 || bind == 0 || storage == 0 || blit == 0) return;
        _blit = (delegate* unmanaged<int, int, int, int, int, int, int, int, uint, int, void>)blit;
        _gen = (delegate* unmanaged<int, uint*, void>)gen;
        _delete = (delegate* unmanaged<int, uint*, void>)delete;
        _bind = (delegate* unmanaged<int, uint, void>)bind;
        _storage = (delegate* unmanaged<int, int, int, int, int, void>)storage;
    }

    /// <summary>Where one OpenGL call lives: through the system's loader, or among the library's own exports; 0 when nowhere.</summary>
    private static nint Find(string name)
    {
        var bytes = Encoding.ASCII.GetBytes(name + "\0");
        fixed (byte* text = bytes)
        {
            if (OperatingSystem.IsWindows())
            {
                if (!NativeLibrary.TryLoad("opengl32.dll", out var gl) || !NativeLibrary.TryGetExport(gl, "wglGetProcAddress", out var wgl)) return 0;
                return ((delegate* unmanaged<byte*, nint>)wgl)(text);
            }
            if (OperatingSystem.IsMacOS())
            {
                if (!NativeLibrary.TryLoad("/System/Library/Frameworks/OpenGL.framework/OpenGL", out var gl)) return 0;
                return NativeLibrary.TryGetExport(gl, name, out var address) ? address : 0;
            }
            if (!NativeLibrary.TryLoad("libGL.so.1", out var lib) && !NativeLibrary.TryLoad("libGL.so", out lib)) return 0;
            if (!NativeLibrary.TryGetExport(lib, "glXGetProcAddressARB", out var glx) && !NativeLibrary.TryGetExport(lib, "glXGetProcAddress", out glx)) return 0;
            return ((delegate* unmanaged<byte*, nint>)glx)(text);
        }
    }
}
