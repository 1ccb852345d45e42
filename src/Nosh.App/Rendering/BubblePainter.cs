using System.Numerics;
using Nosh.Engine.Effects;
using Nosh.Engine.Rendering;
using Raylib_cs;
using GameCamera = Nosh.Engine.Rendering.Camera;
using GameColor = Nosh.Engine.Rendering.Color;

namespace Nosh.App.Rendering;

/// <summary>
/// Draws the playing <see cref="ParticleEffect"/>s (the emotion bubbles over people) flat on
/// the screen, over the world and under the UI: each icon stands where its object is seen,
/// rises as it plays, pops in at the start and fades out over the last third of its life.
/// An icon is painted once into a texture and drawn from there, so that a fading bubble
/// fades as one picture and the shapes it is drawn from do not show through one another.
/// </summary>
internal sealed class BubblePainter : IDisposable
{
    /// <summary>Side of an icon's texture: well above any bubble's size on screen, downscaled smoothly through mipmaps.</summary>
    private const int TextureSide = 256;
    /// <summary>Seconds the pop takes: the bubble swells a little past its size and settles.</summary>
    private const float PopSeconds = 0.28f;
    /// <summary>How far the pop overshoots (the usual ease-out-back constant, about 10%).</summary>
    private const float Overshoot = 1.70158f;
    /// <summary>The share of the life after which the bubble fades.</summary>
    private const float FadeFrom = 2f / 3f;
    /// <summary>raylib's roundness of the square that stands in for an icon with no drawing, as the UI's images round theirs.</summary>
    private const float UnknownIconRoundness = 0.4f;

    private static readonly GameColor White = new(255, 255, 255);
    private static readonly Raylib_cs.Color Clear = new(0, 0, 0, 0);

    private readonly Dictionary<string, RenderTexture2D> _icons = new(StringComparer.Ordinal);
    private readonly List<Shown> _shown = new();

    /// <summary>Paints the icons of these effects that have no texture yet; call outside BeginMode3D.</summary>
    public void Prepare(List<ParticleEffect> effects)
    {
        foreach (var effect in effects)
        {
            if (!_icons.ContainsKey(effect.Icon)) _icons[effect.Icon] = Paint(effect.Icon);
        }
    }

    /// <summary>Draws the effects that are playing, farthest first; call after EndMode3D and after <see cref="Prepare"/>.</summary>
    public void Draw(List<ParticleEffect> effects, GameCamera camera, Screen screen)
    {
        _shown.Clear();
        foreach (var effect in effects)
        {
            if (effect.Progress is not { } progress) continue;
            var at = camera.WorldToScreen(effect.Owner.Position + new Vector3(0, effect.Rise * progress, 0));
            if (at.Z < camera.NearPlane) continue;
            _shown.Add(new Shown(effect, at, progress));
        }
        _shown.Sort((a, b) => b.At.Z.CompareTo(a.At.Z));

        foreach (var shown in _shown)
        {
            if (!_icons.TryGetValue(shown.Effect.Icon, out var icon)) continue;
            var elapsed = shown.Progress * shown.Effect.Duration;
            var side = shown.Effect.Size * screen.UiScale * Pop(elapsed / PopSeconds);
            if (side <= 0) continue;
            var alpha = shown.Progress < FadeFrom ? 1f : (1 - shown.Progress) / (1 - FadeFrom);
            // The camera counts y up from the bottom; raylib's screen counts it down from the top.
            var centre = new Vector2(shown.At.X, screen.Height - shown.At.Y);
            var texture = icon.Texture;
            // A render texture's rows run bottom to top, so it is read upside down.
            var source = new Rectangle(0, 0, texture.Width, -texture.Height);
            var target = new Rectangle(centre.X, centre.Y, side, side);
            Raylib.DrawTexturePro(texture, source, target, new Vector2(side / 2, side / 2), 0, new Raylib_cs.Color(255, 255, 255, (int)MathF.Round(255 * alpha)));
        }
    }

    /// <summary>The bubble's scale a share <paramref name="u"/> of the way through its pop: from nothing, past 1, back to 1.</summary>
    private static float Pop(float u)
    {
        if (u >= 1) return 1;
        var v = u - 1;
        return 1 + (Overshoot + 1) * v * v * v + Overshoot * v * v;
    }

    private static RenderTexture2D Paint(string icon)
    {
        var target = Raylib.LoadRenderTexture(TextureSide, TextureSide);
        Raylib.BeginTextureMode(target);
        Raylib.ClearBackground(Clear);
        var area = new Rectangle(0, 0, TextureSide, TextureSide);
        // A name with no drawing still shows where the bubble is, as the UI's images do.
        if (!IconPainter.TryDraw(icon, area, White))
            Raylib.DrawRectangleRounded(area, UnknownIconRoundness, 8, RaylibSpace.Color(White));
        Raylib.EndTextureMode();
        var texture = target.Texture;
        Raylib.GenTextureMipmaps(ref texture);
        Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);
        target.Texture = texture;
        return target;
    }

    public void Dispose()
    {
        foreach (var icon in _icons.Values) Raylib.UnloadRenderTexture(icon);
        _icons.Clear();
    }

    private readonly record struct Shown(ParticleEffect Effect, Vector3 At, float Progress);
}
