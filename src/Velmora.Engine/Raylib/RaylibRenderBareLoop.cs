using System.Numerics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Velmora.Engine.Raylib;

/// <summary>A textured quad for the bare loop, in target pixels from the top-left.</summary>
public readonly record struct BareQuad(int Texture, float X, float Y, float Width, float Height, byte R, byte G, byte B, byte A);

/// <summary>A line of text for the bare loop, in target pixels from the top-left.</summary>
public readonly record struct BareLabel(string Text, float X, float Y, float Size);

/// <summary>
/// Draws quads and text straight with Raylib calls into an offscreen target, with none of our scene,
/// sorting or batching work: the baseline the drawing layer's frame cost is measured against. Its
/// pictures and face are sampled bilinearly, as the backend samples textures by default, so that both
/// sides pay the same per pixel. Use it on the window's thread.
/// </summary>
public sealed unsafe class RaylibRenderBareLoop : IDisposable
{
    private readonly Texture2D[] textures;
    private readonly Font font;
    private readonly RenderTexture2D target;

    /// <summary>Uploads the RGBA pictures (rows from the top), loads the face and makes the target.</summary>
    public RaylibRenderBareLoop(IReadOnlyList<(int Width, int Height, byte[] Rgba)> pictures, string fontFile, int fontSize, int width, int height)
    {
        textures = new Texture2D[pictures.Count];
        for (var i = 0; i < pictures.Count; i++)
        {
            var (w, h, rgba) = pictures[i];
            fixed (byte* p = rgba)
            {
                textures[i] = RL.LoadTextureFromImage(new Image { Data = p, Width = w, Height = h, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 });
            }
            RL.SetTextureFilter(textures[i], TextureFilter.Bilinear);
        }
        var codepoints = Enumerable.Range(32, 95).ToArray();
        font = RL.LoadFontEx(fontFile, fontSize, codepoints, codepoints.Length);
        RL.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        target = RL.LoadRenderTexture(width, height);
    }

    /// <summary>Draws one frame of the quads, then the labels.</summary>
    public void Draw(IReadOnlyList<BareQuad> quads, IReadOnlyList<BareLabel> labels)
    {
        RL.BeginTextureMode(target);
        RL.ClearBackground(Color.Black);
        foreach (var q in quads)
        {
            var t = textures[q.Texture];
            RL.DrawTexturePro(t, new Rectangle(0, 0, t.Width, t.Height), new Rectangle(q.X, q.Y, q.Width, q.Height), Vector2.Zero, 0f, new Color(q.R, q.G, q.B, q.A));
        }
        foreach (var l in labels)
        {
            RL.DrawTextEx(font, l.Text, new Vector2(l.X, l.Y), l.Size, 0f, Color.White);
        }
        RL.EndTextureMode();
    }

    /// <summary>Draws one frame of turned, possibly mirrored pictures in order, untinted.</summary>
    public void DrawSprites(IReadOnlyList<BareSprite> sprites)
    {
        RL.BeginTextureMode(target);
        RL.ClearBackground(Color.Black);
        foreach (var s in sprites)
        {
            var t = textures[s.Texture];
            var source = new Rectangle(0, 0, s.MirrorX ? -t.Width : t.Width, t.Height);
            // Raylib turns clockwise on a y-down target; the degrees given turn counter-clockwise on a y-up stage.
            RL.DrawTexturePro(t, source, new Rectangle(s.CenterX, s.CenterY, s.Width, s.Height), new Vector2(s.Width / 2f, s.Height / 2f), -s.Degrees, Color.White);
        }
        RL.EndTextureMode();
    }

    public void Dispose()
    {
        foreach (var t in textures)
        {
            RL.UnloadTexture(t);
        }
        RL.UnloadFont(font);
        RL.UnloadRenderTexture(target);
    }
}
