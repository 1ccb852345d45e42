using System.Numerics;
using Nosh.Engine.Rendering;
using Raylib_cs;

namespace Nosh.App.Rendering;

/// <summary>
/// Where the world's view is drawn at a <see cref="ViewStep"/>: straight onto the window at
/// full resolution without smoothing; into a multisampled picture of the window's size,
/// then resolved onto the window; or into a smaller picture, then stretched over the window.
/// The window itself is never multisampled, so the panels and text drawn after it cost the
/// same at every step and stay sharp. Pictures are made when first needed and again when
/// the window's size changes.
/// </summary>
internal sealed class WorldView : IDisposable
{
    private const uint Framebuffer = 0x8D40, ReadFramebuffer = 0x8CA8, DrawFramebuffer = 0x8CA9;
    private const uint ColorBufferBit = 0x4000;

    private uint _multisampled;
    private uint _multisampledColor;
    private uint _multisampledDepth;
    private int _multisampledWidth;
    private int _multisampledHeight;
    private bool _multisamplingFailed;
    private RenderTexture2D _scaled;
    private bool _scaledLoaded;
    private int _width;
    private int _height;

    /// <summary>The step the next frame is drawn at.</summary>
    public ViewStep Step { get; set; } = ViewStep.Finest;

    /// <summary>The step the last frame was drawn at: <see cref="Step"/>, unsmoothed where this machine cannot multisample.</summary>
    public ViewStep Drawn { get; private set; } = ViewStep.Finest;

    /// <summary>Starts the world's view, cleared to <paramref name="background"/>; the 3D drawing follows, then <see cref="End"/>.</summary>
    public void Begin(Screen screen, Raylib_cs.Color background)
    {
        _width = screen.Width;
        _height = screen.Height;
        var step = Step;
        if (step.Multisampled && !PrepareMultisampled()) step = step with { Multisampled = false };
        Drawn = step;
        if (step.Multisampled)
        {
            // The graphics library draws into any framebuffer it is handed with a size.
            Raylib.BeginTextureMode(new RenderTexture2D { Id = _multisampled, Texture = new Texture2D { Width = _width, Height = _height } });
        }
        else if (step.Scale < 1)
        {
            PrepareScaled(step.Scale);
            Raylib.BeginTextureMode(_scaled);
        }
        Raylib.ClearBackground(background);
    }

    /// <summary>Puts the view on the window, under whatever is drawn next.</summary>
    public void End()
    {
        if (Drawn.Multisampled)
        {
            Raylib.EndTextureMode();
            Rlgl.BindFramebuffer(ReadFramebuffer, _multisampled);
            Rlgl.BindFramebuffer(DrawFramebuffer, 0);
            GlMultisample.Blit(_width, _height, ColorBufferBit);
            Rlgl.BindFramebuffer(Framebuffer, 0);
        }
        else if (Drawn.Scale < 1)
        {
            Raylib.EndTextureMode();
            // Copied as it is: the picture's own see-through parts must not blend with the window's old frame.
            Rlgl.DrawRenderBatchActive();
            Rlgl.DisableColorBlend();
            var picture = _scaled.Texture;
            // A picture is stored bottom row first: drawn with a negative height, it stands upright.
            Raylib.DrawTexturePro(picture, new Rectangle(0, 0, picture.Width, -picture.Height), new Rectangle(0, 0, _width, _height), Vector2.Zero, 0, Raylib_cs.Color.White);
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableColorBlend();
        }
    }

    private bool PrepareMultisampled()
    {
        if (_multisamplingFailed) return false;
        if (_multisampled != 0 && _multisampledWidth == _width && _multisampledHeight == _height) return true;
        ReleaseMultisampled();
        if (!GlMultisample.Available)
        {
            _multisamplingFailed = true;
            return false;
        }
        _multisampled = Rlgl.LoadFramebuffer();
        _multisampledColor = GlMultisample.Create(_width, _height, depth: false);
        _multisampledDepth = GlMultisample.Create(_width, _height, depth: true);
        Rlgl.FramebufferAttach(_multisampled, _multisampledColor, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Renderbuffer, 0);
        Rlgl.FramebufferAttach(_multisampled, _multisampledDepth, FramebufferAttachType.Depth, FramebufferAttachTextureType.Renderbuffer, 0);
        if (!Rlgl.FramebufferComplete(_multisampled))
        {
            ReleaseMultisampled();
            _multisamplingFailed = true;
            return false;
        }
        _multisampledWidth = _width;
        _multisampledHeight = _height;
        return true;
    }

    private void PrepareScaled(float scale)
    {
        var width = Math.Max(1, (int)MathF.Round(_width * scale));
        var height = Math.Max(1, (int)MathF.Round(_height * scale));
        if (_scaledLoaded && _scaled.Texture.Width == width && _scaled.Texture.Height == height) return;
        if (_scaledLoaded) Raylib.UnloadRenderTexture(_scaled);
        _scaled = Raylib.LoadRenderTexture(width, height);
        Raylib.SetTextureFilter(_scaled.Texture, TextureFilter.Bilinear);
        _scaledLoaded = true;
    }

    private void ReleaseMultisampled()
    {
        if (_multisampled != 0) Rlgl.UnloadFramebuffer(_multisampled);
        GlMultisample.Delete(_multisampledColor);
        GlMultisample.Delete(_multisampledDepth);
        _multisampled = _multisampledColor = _multisampledDepth = 0;
    }

    public void Dispose()
    {
        ReleaseMultisampled();
        if (_scaledLoaded) Raylib.UnloadRenderTexture(_scaled);
        _scaledLoaded = false;
    }
}
