using System.Diagnostics;
using System.Numerics;
using System.Runtime.InteropServices;
using PocketPutt.Platform.Core;
using PocketPutt.Platform.Rendering;
using Raylib_cs;
using Color = PocketPutt.Platform.Core.Color;
using RColor = Raylib_cs.Color;

namespace PocketPutt.Platform.Hosting;

/// <summary>
/// Draws a <see cref="DrawList"/> with raylib. Images go up once as premultiplied textures
/// (so filtered edges never pick up dark fringes) and are drawn as free quads; text uses one
/// TrueType font found through fontconfig. Needs an open window.
/// </summary>
public sealed unsafe class RaylibRenderBackend : IRenderBackend, IDisposable
{
    private const int FontBaseSize = 64;
    private const float LineSpacing = 1.15f;

    private static readonly string[] FallbackFonts =
    [
        "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/TTF/DejaVuSans-Bold.ttf",
        "C:/Windows/Fonts/arialbd.ttf",
        "/System/Library/Fonts/Supplemental/Arial Bold.ttf",
    ];

    private readonly Dictionary<int, Upload> _textures = [];
    private readonly Dictionary<int, int> _glyphIndex = [];
    private readonly Vector4[] _clips = new Vector4[32];
    private Font _font;
    private bool _ownsFont;
    private int _fallbackGlyph;
    private int _clipDepth;
    private int _presents;
    private bool _premultiplied;

    public RaylibRenderBackend(string? fontPath = null)
    {
        LoadFont(fontPath ?? FindFont());
    }

    public int TextureCount => _textures.Count;

    public void Present(DrawList list)
    {
        Raylib.ClearBackground(ToRaylib(list.ClearColor));

        // Flipped sprites reverse their winding; culling would drop them.
        Rlgl.DisableBackfaceCulling();
        Raylib.BeginBlendMode(BlendMode.AlphaPremultiply);
        _premultiplied = true;

        var items = list.Items;
        for (var i = 0; i < items.Length; i++)
        {
            ref readonly var cmd = ref items[i];
            switch (cmd.Kind)
            {
                case DrawKind.Quad:
                    DrawQuad(cmd);
                    break;
                case DrawKind.Text:
                    DrawText(cmd);
                    break;
                case DrawKind.PushClip:
                    PushClip(cmd.Box);
                    break;
                case DrawKind.PopClip:
                    PopClip();
                    break;
            }
        }

        if (_clipDepth > 0)
        {
            _clipDepth = 0;
            Raylib.EndScissorMode();
        }

        Raylib.EndBlendMode();
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();

        if (++_presents % 600 == 0)
        {
            ForgetDeadImages();
        }
    }

    public void Dispose()
    {
        foreach (var upload in _textures.Values)
        {
            Raylib.UnloadTexture(upload.Texture);
        }

        _textures.Clear();
        if (_ownsFont)
        {
            Raylib.UnloadFont(_font);
            _ownsFont = false;
        }
    }

    /// <summary>Asks fontconfig for a bold sans font; falls back to well-known paths.</summary>
    internal static string? FindFont()
    {
        // Found by absolute path on PATH, and stopped if fontconfig hangs (a cold cache can be slow).
        var path = ExternalProgram.ReadOutput("fc-match", ["-f", "%{file}", "sans:bold"], TimeSpan.FromSeconds(2))?.Trim();
        if (!string.IsNullOrEmpty(path) && File.Exists(path))
        {
            return path;
        }

        return FallbackFonts.FirstOrDefault(File.Exists);
    }

    private static RColor ToRaylib(Color c) => new(ToByte(c.R), ToByte(c.G), ToByte(c.B), ToByte(c.A));

    private static byte ToByte(float v) => (byte)Math.Clamp((int)((v * 255f) + 0.5f), 0, 255);

    private static int[] FontCodepoints()
    {
        var list = new List<int>();
        for (var c = 32; c < 127; c++)
        {
            list.Add(c);
        }

        for (var c = 160; c < 256; c++)
        {
            list.Add(c);
        }

        foreach (var c in "★☆♥✓✔✕→←↑↓•…–—‘’“”€×÷·")
        {
            list.Add(c);
        }

        return [.. list];
    }

    private void LoadFont(string? path)
    {
        if (path is not null)
        {
            var codepoints = FontCodepoints();
            var font = Raylib.LoadFontEx(path, FontBaseSize, codepoints, codepoints.Length);
            if (font.GlyphCount > 0 && font.Texture.Id != 0)
            {
                Raylib.GenTextureMipmaps(ref font.Texture);
                Raylib.SetTextureFilter(font.Texture, TextureFilter.Trilinear);
                _font = font;
                _ownsFont = true;
                Log.Write($"Render: font {path}");
            }
            else
            {
                Log.Write($"Render: font {path} did not load, using the built-in font");
            }
        }
        else
        {
            Log.Write("Render: no TrueType font found, using the built-in font");
        }

        if (!_ownsFont)
        {
            _font = Raylib.GetFontDefault();
        }

        for (var i = 0; i < _font.GlyphCount; i++)
        {
            _glyphIndex[_font.Glyphs[i].Value] = i;
        }

        _fallbackGlyph = _glyphIndex.GetValueOrDefault('?', 0);
    }

    private void UsePremultiplied(bool on)
    {
        if (_premultiplied == on)
        {
            return;
        }

        // Sprites are uploaded premultiplied; the font atlas is white with straight coverage.
        Raylib.BeginBlendMode(on ? BlendMode.AlphaPremultiply : BlendMode.Alpha);
        _premultiplied = on;
    }

    private void DrawQuad(in DrawCommand cmd)
    {
        if (cmd.Image is null)
        {
            return;
        }

        UsePremultiplied(true);
        var tex = TextureFor(cmd.Image);
        var u0 = cmd.SrcX / tex.Width;
        var v0 = cmd.SrcY / tex.Height;
        var u1 = (cmd.SrcX + cmd.SrcW) / tex.Width;
        var v1 = (cmd.SrcY + cmd.SrcH) / tex.Height;
        var t = cmd.Tint;
        var a = Math.Clamp(t.A, 0f, 1f);

        Rlgl.SetTexture(tex.Id);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(ToByte(t.R * a), ToByte(t.G * a), ToByte(t.B * a), ToByte(a));
        Rlgl.Normal3f(0f, 0f, 1f);
        Rlgl.TexCoord2f(u0, v0);
        Rlgl.Vertex2f(cmd.P0.X, cmd.P0.Y);
        Rlgl.TexCoord2f(u0, v1);
        Rlgl.Vertex2f(cmd.P3.X, cmd.P3.Y);
        Rlgl.TexCoord2f(u1, v1);
        Rlgl.Vertex2f(cmd.P2.X, cmd.P2.Y);
        Rlgl.TexCoord2f(u1, v0);
        Rlgl.Vertex2f(cmd.P1.X, cmd.P1.Y);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private void DrawText(in DrawCommand cmd)
    {
        var text = cmd.Text;
        if (string.IsNullOrEmpty(text) || cmd.FontSize <= 0f)
        {
            return;
        }

        UsePremultiplied(false);
        var size = cmd.FontSize;
        var scale = size / _font.BaseSize;
        var spacing = _ownsFont ? 0f : size / 10f;
        var lineStep = size * LineSpacing;
        var lines = 1;
        foreach (var ch in text)
        {
            if (ch == '\n')
            {
                lines++;
            }
        }

        var blockHeight = size + ((lines - 1) * lineStep);
        var box = cmd.Box;
        var col = (int)cmd.Align % 3;
        var row = (int)cmd.Align / 3;
        var y = box.Y + (row switch { 0 => 0f, 1 => (box.W - blockHeight) / 2f, _ => box.W - blockHeight });
        var colour = ToRaylib(cmd.Tint);

        var start = 0;
        while (start <= text.Length)
        {
            var end = text.IndexOf('\n', start);
            if (end < 0)
            {
                end = text.Length;
            }

            var width = MeasureLine(text, start, end, scale, spacing);
            var x = box.X + (col switch { 0 => 0f, 1 => (box.Z - width) / 2f, _ => box.Z - width });

            // Whole pixels keep small text from shimmering as it moves.
            var pen = new Vector2(MathF.Round(x), MathF.Round(y));
            for (var i = start; i < end; i++)
            {
                var cp = NextCodepoint(text, ref i);
                var g = GlyphFor(cp);
                if (cp != ' ')
                {
                    Raylib.DrawTextCodepoint(_font, _font.Glyphs[g].Value, pen, size, colour);
                }

                pen.X += (Advance(g) * scale) + spacing;
            }

            y += lineStep;
            start = end + 1;
        }
    }

    private static int NextCodepoint(string text, ref int i)
    {
        if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
        {
            var cp = char.ConvertToUtf32(text[i], text[i + 1]);
            i++;
            return cp;
        }

        return text[i];
    }

    private float MeasureLine(string text, int start, int end, float scale, float spacing)
    {
        var w = 0f;
        for (var i = start; i < end; i++)
        {
            w += (Advance(GlyphFor(NextCodepoint(text, ref i))) * scale) + spacing;
        }

        return Math.Max(0f, w - spacing);
    }

    private int GlyphFor(int codepoint) => _glyphIndex.TryGetValue(codepoint, out var g) ? g : _fallbackGlyph;

    private float Advance(int glyph)
    {
        var adv = _font.Glyphs[glyph].AdvanceX;
        return adv != 0 ? adv : _font.Recs[glyph].Width;
    }

    private void PushClip(Vector4 rect)
    {
        if (_clipDepth > 0)
        {
            // A clip inside a clip shows only their overlap.
            var outer = _clips[_clipDepth - 1];
            var x0 = Math.Max(rect.X, outer.X);
            var y0 = Math.Max(rect.Y, outer.Y);
            var x1 = Math.Min(rect.X + rect.Z, outer.X + outer.Z);
            var y1 = Math.Min(rect.Y + rect.W, outer.Y + outer.W);
            rect = new Vector4(x0, y0, Math.Max(0f, x1 - x0), Math.Max(0f, y1 - y0));
        }

        if (_clipDepth < _clips.Length)
        {
            _clips[_clipDepth] = rect;
        }

        _clipDepth++;
        Scissor(rect);
    }

    private void PopClip()
    {
        if (_clipDepth == 0)
        {
            return;
        }

        _clipDepth--;
        if (_clipDepth == 0)
        {
            Raylib.EndScissorMode();
        }
        else
        {
            Scissor(_clips[Math.Min(_clipDepth, _clips.Length) - 1]);
        }
    }

    private static void Scissor(Vector4 r) =>
        Raylib.BeginScissorMode((int)MathF.Floor(r.X), (int)MathF.Floor(r.Y), (int)MathF.Ceiling(r.Z), (int)MathF.Ceiling(r.W));

    private Texture2D TextureFor(PixelImage image)
    {
        if (_textures.TryGetValue(image.Id, out var upload))
        {
            if (upload.Revision == image.Revision)
            {
                return upload.Texture;
            }

            Raylib.UnloadTexture(upload.Texture);
        }

        var tex = UploadPremultiplied(image);
        _textures[image.Id] = new Upload(tex, image.Revision, new WeakReference<PixelImage>(image));
        return tex;
    }

    private static Texture2D UploadPremultiplied(PixelImage image)
    {
        // The premultiplied copy lives only until the GL has it. Native memory goes back at once;
        // a managed copy of a large image would sit in the large-object heap until a full GC.
        var src = image.Pixels;
        var data = (byte*)NativeMemory.Alloc((nuint)src.Length);
        Texture2D tex;
        try
        {
            for (var i = 0; i < src.Length; i += 4)
            {
                var a = src[i + 3];
                data[i] = (byte)(((src[i] * a) + 127) / 255);
                data[i + 1] = (byte)(((src[i + 1] * a) + 127) / 255);
                data[i + 2] = (byte)(((src[i + 2] * a) + 127) / 255);
                data[i + 3] = a;
            }

            var img = new Image { Data = data, Width = image.Width, Height = image.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            tex = Raylib.LoadTextureFromImage(img);
        }
        finally
        {
            NativeMemory.Free(data);
        }

        // Mipmaps keep art clean when a small window shrinks it; premultiplied texels average correctly.
        Raylib.GenTextureMipmaps(ref tex);
        Raylib.SetTextureFilter(tex, tex.Mipmaps > 1 ? TextureFilter.Trilinear : TextureFilter.Bilinear);
        Raylib.SetTextureWrap(tex, TextureWrap.Clamp);
        return tex;
    }

    private void ForgetDeadImages()
    {
        List<int>? dead = null;
        foreach (var (id, upload) in _textures)
        {
            if (!upload.Image.TryGetTarget(out _))
            {
                (dead ??= []).Add(id);
            }
        }

        if (dead is null)
        {
            return;
        }

        foreach (var id in dead)
        {
            Raylib.UnloadTexture(_textures[id].Texture);
            _textures.Remove(id);
        }
    }

    private readonly record struct Upload(Texture2D Texture, int Revision, WeakReference<PixelImage> Image);
}
