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
    private int _releasesSeen;
    private bool _premultiplied;

    public RaylibRenderBackend(string? fontPath = null)
        : this(FontAtlasJob.Start(fontPath))
    {
    }

    /// <summary>Takes a font atlas prepared while the window opened; the backend owns it from here.</summary>
    public RaylibRenderBackend(FontAtlasJob font)
    {
        ArgumentNullException.ThrowIfNull(font);
        using (font)
        {
            UseFont(font.Upload());
        }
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

        // Art drawn on demand that let its pixels go lets its texture go with it.
        if (++_presents % 600 == 0 || _releasesSeen != PixelImage.Releases)
        {
            _releasesSeen = PixelImage.Releases;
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
    /// <summary>The font the game ships, under the assets folder.</summary>
    public const string BundledFont = "Fonts/DejaVuSans-Bold.ttf";

    /// <summary>
    /// The game's own font from the assets folder, so text looks the same on every machine; a
    /// system copy of the same face only if the assets lack it. Nothing asks fontconfig.
    /// </summary>
    internal static string? FindFont()
    {
        var bundled = Path.Combine(Engine.DefaultAssetsRoot, BundledFont);
        return File.Exists(bundled) ? bundled : FallbackFonts.FirstOrDefault(File.Exists);
    }

    private static RColor ToRaylib(Color c) => new(ToByte(c.R), ToByte(c.G), ToByte(c.B), ToByte(c.A));

    private static byte ToByte(float v) => (byte)Math.Clamp((int)((v * 255f) + 0.5f), 0, 255);

    private void UseFont(Font? font)
    {
        if (font is Font loaded)
        {
            _font = loaded;
            _ownsFont = true;
        }
        else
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
        // The premultiplied copy, with its mipmaps, lives only until the GL has it. Native memory
        // goes back at once; a managed copy of a large image would sit in the large-object heap
        // until a full GC.
        var src = image.Pixels;
        var levels = MipChain.Levels(image.Width, image.Height);
        var data = (byte*)NativeMemory.Alloc(MipChain.Bytes(image.Width, image.Height, 4));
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

            // Mipmaps keep art clean when a small window shrinks it; premultiplied texels average
            // correctly. Made here: a software GL takes tens of milliseconds to make its first ones.
            MipChain.Fill(data, image.Width, image.Height, 4);
            var img = new Image { Data = data, Width = image.Width, Height = image.Height, Mipmaps = levels, Format = PixelFormat.UncompressedR8G8B8A8 };
            tex = Raylib.LoadTextureFromImage(img);
        }
        finally
        {
            NativeMemory.Free(data);
        }

        Raylib.SetTextureFilter(tex, tex.Mipmaps > 1 ? TextureFilter.Trilinear : TextureFilter.Bilinear);
        Raylib.SetTextureWrap(tex, TextureWrap.Clamp);
        return tex;
    }

    /// <summary>Unloads the textures of images that were collected or let their pixels go.</summary>
    public void ForgetDeadImages()
    {
        List<int>? dead = null;
        foreach (var (id, upload) in _textures)
        {
            if (!upload.Image.TryGetTarget(out var image) || !image.HasPixels)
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

/// <summary>
/// A full mipmap chain in one buffer, level after level down to 1x1, halving each side as the GL
/// upload does (never below 1). Each texel is the mean of the 2x2 block above it.
/// </summary>
internal static unsafe class MipChain
{
    public static int Levels(int width, int height)
    {
        var n = 1;
        while (width > 1 || height > 1)
        {
            width = Math.Max(1, width / 2);
            height = Math.Max(1, height / 2);
            n++;
        }

        return n;
    }

    public static nuint Bytes(int width, int height, int channels)
    {
        nuint total = 0;
        while (true)
        {
            total += (nuint)(width * height * channels);
            if (width == 1 && height == 1)
            {
                return total;
            }

            width = Math.Max(1, width / 2);
            height = Math.Max(1, height / 2);
        }
    }

    /// <summary>Fills every level below the first, which must already be at the start of <paramref name="data"/>.</summary>
    public static void Fill(byte* data, int width, int height, int channels)
    {
        var src = data;
        while (width > 1 || height > 1)
        {
            var w = Math.Max(1, width / 2);
            var h = Math.Max(1, height / 2);
            var dst = src + (width * height * channels);
            for (var y = 0; y < h; y++)
            {
                // An odd last row or column folds into the block before it.
                var r0 = src + (Math.Min(2 * y, height - 1) * width * channels);
                var r1 = src + (Math.Min((2 * y) + 1, height - 1) * width * channels);
                var row = dst + (y * w * channels);
                for (var x = 0; x < w; x++)
                {
                    var c0 = Math.Min(2 * x, width - 1) * channels;
                    var c1 = Math.Min((2 * x) + 1, width - 1) * channels;
                    for (var c = 0; c < channels; c++)
                    {
                        row[(x * channels) + c] = (byte)((r0[c0 + c] + r0[c1 + c] + r1[c0 + c] + r1[c1 + c] + 2) >> 2);
                    }
                }
            }

            src = dst;
            width = w;
            height = h;
        }
    }
}

/// <summary>
/// The text font, rasterised on a worker thread: finding the font, reading it and drawing its
/// glyphs into an atlas with its mipmaps need no window, so they run while the window opens and
/// only the upload waits for it. The atlas holds the glyphs the game shows (printable ASCII, the
/// separators and currency signs numbers and prices use, a few symbols), not all of Latin-1.
/// </summary>
public sealed unsafe class FontAtlasJob : IDisposable
{
    internal const int BaseSize = 64;

    // Room around each glyph so filtered and mipmapped edges do not bleed into their neighbours.
    private const int Padding = 4;

    private readonly Task<Prepared?> _work;
    private bool _taken;

    private FontAtlasJob(Task<Prepared?> work) => _work = work;

    /// <summary>The codepoints the atlas holds.</summary>
    internal static int[] Codepoints { get; } = MakeCodepoints();

    /// <summary>Starts preparing the atlas of <paramref name="fontPath"/>, or of the game's own font.</summary>
    public static FontAtlasJob Start(string? fontPath = null) =>
        new(Task.Run(() => Prepare(fontPath ?? RaylibRenderBackend.FindFont())));

    /// <summary>Waits for the atlas and uploads it (needs the window); null when no font could be used.</summary>
    internal Font? Upload()
    {
        var prepared = Take();
        if (prepared is null)
        {
            return null;
        }

        var texture = Raylib.LoadTextureFromImage(prepared.Atlas);
        Raylib.UnloadImage(prepared.Atlas);
        var font = new Font
        {
            BaseSize = BaseSize,
            GlyphCount = prepared.Count,
            GlyphPadding = Padding,
            Texture = texture,
            Recs = prepared.Recs,
            Glyphs = prepared.Glyphs,
        };
        if (texture.Id == 0)
        {
            Log.Write($"Render: font {prepared.Path} did not load, using the built-in font");
            Raylib.UnloadFont(font);
            return null;
        }

        Raylib.SetTextureFilter(font.Texture, font.Texture.Mipmaps > 1 ? TextureFilter.Trilinear : TextureFilter.Bilinear);
        Log.Write($"Render: font {prepared.Path}");
        return font;
    }

    public void Dispose()
    {
        if (_taken)
        {
            return;
        }

        // Never uploaded: give the native memory back.
        if (Take() is Prepared p)
        {
            Raylib.UnloadImage(p.Atlas);
            Raylib.UnloadFontData(p.Glyphs, p.Count);
            Raylib.MemFree(p.Recs);
        }
    }

    private Prepared? Take()
    {
        if (_taken)
        {
            throw new InvalidOperationException("The font atlas was already taken.");
        }

        _taken = true;
        return _work.GetAwaiter().GetResult();
    }

    private static Prepared? Prepare(string? path)
    {
        if (path is null)
        {
            Log.Write("Render: no TrueType font found, using the built-in font");
            return null;
        }

        var size = 0;
        var file = Raylib.LoadFileData(path, ref size);
        if (file == null || size <= 0)
        {
            Log.Write($"Render: font {path} did not load, using the built-in font");
            return null;
        }

        GlyphInfo* glyphs;
        var codepoints = Codepoints;
        fixed (int* cps = codepoints)
        {
            glyphs = Raylib.LoadFontData(file, size, BaseSize, cps, codepoints.Length, FontType.Default);
        }

        Raylib.UnloadFileData(file);
        if (glyphs == null)
        {
            Log.Write($"Render: font {path} did not load, using the built-in font");
            return null;
        }

        Rectangle* recs = null;
        var atlas = Raylib.GenImageFontAtlas(glyphs, &recs, codepoints.Length, BaseSize, Padding, 0);

        // The per-glyph bitmaps are in the atlas now; text is only ever drawn from the texture.
        for (var i = 0; i < codepoints.Length; i++)
        {
            Raylib.UnloadImage(glyphs[i].Image);
            glyphs[i].Image = default;
        }

        return new Prepared(path, glyphs, recs, codepoints.Length, WithMipmaps(CropToGlyphs(atlas, recs, codepoints.Length)));
    }

    /// <summary>
    /// raylib makes the atlas a power of two on each side, and the glyphs leave a third of it
    /// empty at the bottom: cut that off (kept to a multiple of 32 rows, so the first mipmap
    /// levels still halve evenly and every glyph keeps its texels).
    /// </summary>
    private static Image CropToGlyphs(Image atlas, Rectangle* recs, int count)
    {
        var used = 0f;
        for (var i = 0; i < count; i++)
        {
            used = Math.Max(used, recs[i].Y + recs[i].Height);
        }

        var rows = Math.Min(atlas.Height, ((int)MathF.Ceiling(used + Padding) + 31) / 32 * 32);
        if (rows >= atlas.Height || atlas.Data == null)
        {
            return atlas;
        }

        Raylib.ImageCrop(&atlas, new Rectangle(0, 0, atlas.Width, rows));
        return atlas;
    }

    private static Image WithMipmaps(Image atlas)
    {
        // The atlas is grey and alpha, two bytes a texel; raylib frees the image with its own allocator.
        if (atlas.Format != PixelFormat.UncompressedGrayAlpha || atlas.Data == null || atlas.Mipmaps != 1)
        {
            return atlas;
        }

        var bytes = MipChain.Bytes(atlas.Width, atlas.Height, 2);
        var data = (byte*)Raylib.MemAlloc((uint)bytes);
        if (data == null)
        {
            return atlas;
        }

        var first = (long)atlas.Width * atlas.Height * 2;
        Buffer.MemoryCopy(atlas.Data, data, (long)bytes, first);
        MipChain.Fill(data, atlas.Width, atlas.Height, 2);
        var chained = atlas with { Data = data, Mipmaps = MipChain.Levels(atlas.Width, atlas.Height) };
        Raylib.UnloadImage(atlas);
        return chained;
    }

    private static int[] MakeCodepoints()
    {
        var list = new List<int>();
        for (var c = 32; c < 127; c++)
        {
            list.Add(c);
        }

        // No-break spaces and the apostrophe some cultures group digits with, then prices and symbols.
        foreach (var c in "\u00A0\u202F’‘“”–—…•·×÷€£¥★☆♥✓✔✕→←↑↓°")
        {
            list.Add(c);
        }

        return [.. list];
    }

    private sealed class Prepared(string path, GlyphInfo* glyphs, Rectangle* recs, int count, Image atlas)
    {
        public string Path { get; } = path;

        public GlyphInfo* Glyphs { get; } = glyphs;

        public Rectangle* Recs { get; } = recs;

        public int Count { get; } = count;

        public Image Atlas { get; } = atlas;
    }
}
