using System.Numerics;
using ImGuiNET;
using Raylib_cs;

namespace Nosh.App.Editor;

/// <summary>
/// Draws the immediate-mode UI through raylib and feeds it raylib's mouse and keyboard: the
/// font atlas as a texture, each draw list's triangles through rlgl with their clip
/// rectangles as scissors. <see cref="NewFrame"/> before building the UI, <see cref="Render"/>
/// inside BeginDrawing/EndDrawing after the world is drawn.
/// </summary>
internal sealed class ImGuiRenderer : IDisposable
{
    private const int Triangles = 0x0004; // rlgl's RL_TRIANGLES

    private static readonly (KeyboardKey Raylib, ImGuiKey ImGui)[] Keys =
    {
        (KeyboardKey.Tab, ImGuiKey.Tab), (KeyboardKey.Left, ImGuiKey.LeftArrow), (KeyboardKey.Right, ImGuiKey.RightArrow),
        (KeyboardKey.Up, ImGuiKey.UpArrow), (KeyboardKey.Down, ImGuiKey.DownArrow), (KeyboardKey.PageUp, ImGuiKey.PageUp),
        (KeyboardKey.PageDown, ImGuiKey.PageDown), (KeyboardKey.Home, ImGuiKey.Home), (KeyboardKey.End, ImGuiKey.End),
        (KeyboardKey.Insert, ImGuiKey.Insert), (KeyboardKey.Delete, ImGuiKey.Delete), (KeyboardKey.Backspace, ImGuiKey.Backspace),
        (KeyboardKey.Space, ImGuiKey.Space), (KeyboardKey.Enter, ImGuiKey.Enter), (KeyboardKey.KpEnter, ImGuiKey.KeypadEnter),
        (KeyboardKey.Escape, ImGuiKey.Escape), (KeyboardKey.A, ImGuiKey.A), (KeyboardKey.C, ImGuiKey.C), (KeyboardKey.V, ImGuiKey.V),
        (KeyboardKey.X, ImGuiKey.X), (KeyboardKey.Y, ImGuiKey.Y), (KeyboardKey.Z, ImGuiKey.Z),
        (KeyboardKey.LeftControl, ImGuiKey.LeftCtrl), (KeyboardKey.RightControl, ImGuiKey.RightCtrl),
        (KeyboardKey.LeftShift, ImGuiKey.LeftShift), (KeyboardKey.RightShift, ImGuiKey.RightShift),
        (KeyboardKey.LeftAlt, ImGuiKey.LeftAlt), (KeyboardKey.RightAlt, ImGuiKey.RightAlt),
    };

    private readonly IntPtr _context;
    private Texture2D _font;

    /// <param name="fontFile">A TrueType font for the UI, or null for the library's own.</param>
    public unsafe ImGuiRenderer(string? fontFile, float fontSize)
    {
        _context = ImGui.CreateContext();
        ImGui.SetCurrentContext(_context);
        var io = ImGui.GetIO();
        io.ConfigFlags |= ImGuiConfigFlags.NavEnableKeyboard;
        io.NativePtr->IniFilename = null; // the editor keeps no layout file beside the game
        if (fontFile != null && File.Exists(fontFile)) io.Fonts.AddFontFromFileTTF(fontFile, fontSize);
        else io.Fonts.AddFontDefault();
        io.Fonts.GetTexDataAsRGBA32(out IntPtr pixels, out int width, out int height, out _);
        var image = new Image { Data = (void*)pixels, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        _font = Raylib.LoadTextureFromImage(image);
        Raylib.SetTextureFilter(_font, TextureFilter.Bilinear);
        io.Fonts.SetTexID((IntPtr)_font.Id);
        io.Fonts.ClearTexData();
        ImGui.StyleColorsDark();
        var style = ImGui.GetStyle();
        style.WindowRounding = 4;
        style.FrameRounding = 3;
    }

    /// <summary>Whether the UI wants the mouse this frame (the pointer is over a window), so the 3D view leaves it alone.</summary>
    public bool WantsMouse => ImGui.GetIO().WantCaptureMouse;

    /// <summary>Whether a text field has the keyboard, so the editor's keys are left alone.</summary>
    public bool WantsKeyboard => ImGui.GetIO().WantTextInput;

    /// <param name="left">The left button's change this frame, from the window's line of presses and releases.</param>
    public void NewFrame(float seconds, (bool WentDown, bool Released) left)
    {
        var io = ImGui.GetIO();
        io.DisplaySize = new Vector2(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        io.DeltaTime = seconds > 0 ? seconds : 1f / 60;
        io.AddMousePosEvent(Raylib.GetMouseX(), Raylib.GetMouseY());
        // Presses and releases as events, so that a click quicker than a frame still reaches the UI.
        if (left.WentDown) io.AddMouseButtonEvent(0, true);
        if (left.Released) io.AddMouseButtonEvent(0, false);
        Button(io, 1, MouseButton.Right);
        Button(io, 2, MouseButton.Middle);
        var wheel = Raylib.GetMouseWheelMoveV();
        if (wheel != Vector2.Zero) io.AddMouseWheelEvent(wheel.X, wheel.Y);
        foreach (var (key, imgui) in Keys)
        {
            if (Raylib.IsKeyPressed(key)) io.AddKeyEvent(imgui, true);
            if (Raylib.IsKeyReleased(key)) io.AddKeyEvent(imgui, false);
        }
        io.AddKeyEvent(ImGuiKey.ImGuiMod_Ctrl, Raylib.IsKeyDown(KeyboardKey.LeftControl) || Raylib.IsKeyDown(KeyboardKey.RightControl));
        io.AddKeyEvent(ImGuiKey.ImGuiMod_Shift, Raylib.IsKeyDown(KeyboardKey.LeftShift) || Raylib.IsKeyDown(KeyboardKey.RightShift));
        io.AddKeyEvent(ImGuiKey.ImGuiMod_Alt, Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt));
        for (var c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed()) io.AddInputCharacter((uint)c);
        ImGui.NewFrame();
    }

    private static void Button(ImGuiIOPtr io, int index, MouseButton button)
    {
        if (Raylib.IsMouseButtonPressed(button)) io.AddMouseButtonEvent(index, true);
        if (Raylib.IsMouseButtonReleased(button)) io.AddMouseButtonEvent(index, false);
    }

    public void Render()
    {
        ImGui.Render();
        Draw(ImGui.GetDrawData());
    }

    private static unsafe void Draw(ImDrawDataPtr data)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        for (var n = 0; n < data.CmdListsCount; n++)
        {
            var list = data.CmdListsRange[n];
            var vertices = (ImDrawVert*)list.VtxBuffer.Data;
            var indices = (ushort*)list.IdxBuffer.Data;
            for (var c = 0; c < list.CmdBuffer.Size; c++)
            {
                var command = list.CmdBuffer[c];
                if (command.UserCallback != IntPtr.Zero) continue;
                var clip = command.ClipRect;
                Raylib.BeginScissorMode((int)clip.X, (int)clip.Y, (int)(clip.Z - clip.X), (int)(clip.W - clip.Y));
                DrawTriangles(vertices, indices + command.IdxOffset, (int)command.ElemCount, (int)command.VtxOffset, (uint)command.TextureId);
                Raylib.EndScissorMode();
            }
        }
        Rlgl.SetTexture(0);
        Rlgl.EnableBackfaceCulling();
    }

    private static unsafe void DrawTriangles(ImDrawVert* vertices, ushort* indices, int count, int vertexOffset, uint texture)
    {
        Rlgl.Begin(Triangles);
        Rlgl.SetTexture(texture);
        for (var i = 0; i + 2 < count; i += 3)
        {
            // A full batch is drawn and a new one begun, so a long list never overflows it.
            if (Rlgl.CheckRenderBatchLimit(3))
            {
                Rlgl.Begin(Triangles);
                Rlgl.SetTexture(texture);
            }
            for (var k = 0; k < 3; k++)
            {
                var v = vertices[indices[i + k] + vertexOffset];
                var col = v.col;
                Rlgl.Color4ub((byte)col, (byte)(col >> 8), (byte)(col >> 16), (byte)(col >> 24));
                Rlgl.TexCoord2f(v.uv.X, v.uv.Y);
                Rlgl.Vertex2f(v.pos.X, v.pos.Y);
            }
        }
        Rlgl.End();
    }

    public void Dispose()
    {
        Raylib.UnloadTexture(_font);
        ImGui.DestroyContext(_context);
    }
}
