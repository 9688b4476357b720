using System.Numerics;
using System.Runtime.CompilerServices;
using Glimtide.Engine.UI;
using Raylib_cs;
using EngineColor = Glimtide.Engine.Color;
using Image = Glimtide.Engine.UI.Image;
using Text = Glimtide.Engine.UI.Text;
using RlColor = Raylib_cs.Color;

namespace Glimtide.Engine.Raylib;

/// <summary>How much one frame drew.</summary>
public record struct DrawCounts(int Quads, int TextureSwitches, int TextRuns);

/// <summary>
/// The renderer's share of memory: textures held for the GPU (texel bytes, which a software
/// renderer keeps in the process), pixels those textures still keep on the CPU, and the font
/// rasters' atlases and the glyph images raylib keeps beside them.
/// </summary>
public readonly record struct RendererMemory(int Textures, long TextureBytes, long CpuPixelBytes, int FontRasters, long FontAtlasBytes, long GlyphImageBytes);

/// <summary>Draws a frame's draw list with raylib: textured quads and fans through rlgl, text through raster fonts.</summary>
internal sealed class SceneRenderer : IDisposable
{
    /// <summary>Reference pixels per world unit: a sprite's pixel is one layout unit at 100 pixels per unit.</summary>
    private const float ReferencePixelsPerUnit = Canvas.LayoutUnitsPerWorldUnit;

    private readonly TextureCache textures = new();
    private readonly FontLibrary fonts;
    private readonly List<(int X, int Y, int W, int H)> clips = new();
    private readonly ConditionalWeakTable<Text, TextLayoutCache> layouts = new();
    private readonly SliceCell[] cells = new SliceCell[9];
    private readonly Vector2[] fan = new Vector2[ImageGeometry.MaxFanVertices];
    private readonly RoundedCorners corners = new();
    private readonly TextShader? textShader;
    private bool textMode;
    // What the text shader's quads carry, for a recording (set with TextShader.SetOutline).
    private Vector3 outlineNormal;
    private double now;
    private DrawCounts counts;
    private uint lastTexture;
    // An atlas page's texture and the middle of its white block, for plain quads.
    private (uint Id, float U, float V) pageWhite;

    /// <summary>What the last frame drew: quads, changes of texture between them, and text runs.</summary>
    public DrawCounts Counts => counts;

    public SceneRenderer(FontLibrary fonts)
    {
        this.fonts = fonts;
        textShader = TextShader.TryLoad();
        fonts.Space = () => textures.Glyphs;
    }

    /// <summary>Whether labels and their outlines are drawn in one pass (else as shifted copies).</summary>
    public bool OutlinesInOnePass => textShader != null;

    public TextureCache Textures => textures;

    public FontLibrary Fonts => fonts;

    /// <summary>While set, told every call the drawing makes (a benchmark replays them bare).</summary>
    public DrawRecorder? Recorder { get; set; }

    private sealed class TextLayoutCache
    {
        public string? Value;
        public float PixelSize;
        public float Width;
        public bool Wrap;
        public RasterFont? Raster;
        public List<string> Lines = new();
        public List<float> Widths = new();
        /// <summary>Each line's glyph indices in the font (spaces and tabs as -index - 1).</summary>
        public List<int[]> Glyphs = new();
    }

    /// <summary>Draws the items, everything clipped to <paramref name="canvasRect"/> (window pixels).</summary>
    public void Draw(IReadOnlyList<DrawItem> items, (float X, float Y, float W, float H) canvasRect, double nowSeconds)
    {
        now = nowSeconds;
        textures.BeginFrame();
        counts = default;
        lastTexture = uint.MaxValue;
        clips.Clear();
        var canvas = ClipRect(canvasRect.X, canvasRect.Y, canvasRect.X + canvasRect.W, canvasRect.Y + canvasRect.H);
        clips.Add(canvas);
        ApplyClip();
        for (int i = 0; i < items.Count; i++)
        {
            var item = items[i];
            switch (item.Kind)
            {
                case DrawKind.Image:
                    LeaveTextMode();
                    DrawImage((Image)item.Graphic!, item.ToWindow, item.Rect);
                    break;
                case DrawKind.Text: DrawText((Text)item.Graphic!, item.ToWindow, item.Rect); break;
                case DrawKind.PushMask: PushMask(item.ToWindow, item.Rect); break;
                case DrawKind.PopMask: PopMask(); break;
            }
        }
        LeaveTextMode();
        Raylib_cs.Raylib.EndScissorMode();
        Recorder?.EndScissor();
    }

    /// <summary>Drops GPU textures and font rasters that have not been drawn for a while.</summary>
    public void Sweep(double nowSeconds)
    {
        textures.Sweep(nowSeconds);
        fonts.Sweep(nowSeconds);
    }

    // ---- masks ----

    private void PushMask(Matrix3x2 m, Rect r)
    {
        // A rotated mask clips to its bounding box.
        var a = Vector2.Transform(r.Min, m);
        var b = Vector2.Transform(r.Max, m);
        var c = Vector2.Transform(new Vector2(r.X, r.Y + r.Height), m);
        var d = Vector2.Transform(new Vector2(r.X + r.Width, r.Y), m);
        var own = ClipRect(
            MathF.Min(MathF.Min(a.X, b.X), MathF.Min(c.X, d.X)), MathF.Min(MathF.Min(a.Y, b.Y), MathF.Min(c.Y, d.Y)),
            MathF.Max(MathF.Max(a.X, b.X), MathF.Max(c.X, d.X)), MathF.Max(MathF.Max(a.Y, b.Y), MathF.Max(c.Y, d.Y)));
        var top = clips[^1];
        int x0 = Math.Max(own.X, top.X), y0 = Math.Max(own.Y, top.Y);
        int x1 = Math.Min(own.X + own.W, top.X + top.W), y1 = Math.Min(own.Y + own.H, top.Y + top.H);
        clips.Add((x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0)));
        ApplyClip();
    }

    private void PopMask()
    {
        if (clips.Count > 1) clips.RemoveAt(clips.Count - 1);
        ApplyClip();
    }

    private void ApplyClip()
    {
        var (x, y, w, h) = clips[^1];
        Raylib_cs.Raylib.BeginScissorMode(x, y, w, h);
        Recorder?.Scissor(x, y, w, h);
    }

    private static (int X, int Y, int W, int H) ClipRect(float x0, float y0, float x1, float y1)
    {
        int ix = (int)MathF.Floor(x0), iy = (int)MathF.Floor(y0);
        return (ix, iy, Math.Max(0, (int)MathF.Ceiling(x1) - ix), Math.Max(0, (int)MathF.Ceiling(y1) - iy));
    }

    // ---- images ----

    private void DrawImage(Image image, Matrix3x2 m, Rect rect)
    {
        var tinted = image.Color * image.Tint;
        DrawImage(image, m, rect, ToRl(tinted));
        if (image.Glow > 0)
        {
            // The face again, added onto itself: lighter in its own colours, the edges kept.
            Raylib_cs.Raylib.BeginBlendMode(BlendMode.Additive);
            Recorder?.Blend(BlendMode.Additive);
            DrawImage(image, m, rect, new RlColor((byte)255, (byte)255, (byte)255, ToByte(tinted.A * Math.Clamp(image.Glow, 0f, 1f))));
            Raylib_cs.Raylib.EndBlendMode();
            Recorder?.EndBlend();
        }
        if (image.Ring) DrawRing(m, rect);
    }

    private static readonly RlColor RingLight = new(255, 209, 102, 255);
    private static readonly RlColor RingDark = new(43, 35, 80, 230);

    /// <summary>The focus ring: gold inside a dark line, so it shows on a dark backdrop and on a white card.</summary>
    private void DrawRing(Matrix3x2 m, Rect r)
    {
        var a = Vector2.Transform(r.Min, m);
        var b = Vector2.Transform(r.Max, m);
        var c = Vector2.Transform(new Vector2(r.X, r.Y + r.Height), m);
        var d = Vector2.Transform(new Vector2(r.X + r.Width, r.Y), m);
        var min = Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d));
        var max = Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d));
        float scale = MathF.Max(1f, new Vector2(m.M11, m.M12).Length() * 2f);
        float light = MathF.Round(2f * scale), dark = MathF.Round(1.5f * scale), gap = MathF.Round(3f * scale);
        var inner = new Rectangle(min.X - gap - light, min.Y - gap - light, max.X - min.X + 2 * (gap + light), max.Y - min.Y + 2 * (gap + light));
        var outer = new Rectangle(inner.X - dark, inner.Y - dark, inner.Width + 2 * dark, inner.Height + 2 * dark);
        // Rounded to go round a pill or a round button as well as a card.
        Raylib_cs.Raylib.DrawRectangleRoundedLinesEx(outer, 0.8f, 16, dark, RingDark);
        Raylib_cs.Raylib.DrawRectangleRoundedLinesEx(inner, 0.8f, 16, light, RingLight);
        Recorder?.RoundedLines(outer, 0.8f, 16, dark, RingDark);
        Recorder?.RoundedLines(inner, 0.8f, 16, light, RingLight);
    }

    private void DrawImage(Image image, Matrix3x2 m, Rect rect, RlColor color)
    {
        var sprite = image.Sprite;
        if (sprite == null)
        {
            // From an atlas page's white block when one is known: no change of texture from the sprites round it.
            var (white, wu, wv) = pageWhite.Id != 0 ? pageWhite : (Rlgl.GetTextureIdDefault(), 0.5f, 0.5f);
            if (image.Type == ImageType.Filled) DrawFill(image, m, rect, white, wu, wv, wu, wv, color);
            else if (image.CornerRadius > 0) DrawRounded(m, rect, image.CornerRadius, color);
            else Quad(m, rect, white, wu, wv, wu, wv, color);
            return;
        }

        var tex = sprite.Texture;
        var region = sprite.Region;
        var border = sprite.Border;
        float localPerPixel = ReferencePixelsPerUnit / sprite.PixelsPerUnit;
        float pixelsPerLocal = new Vector2(m.M11, m.M12).Length();
        bool minified = region.Width > 0 && rect.Width * pixelsPerLocal < region.Width * 0.6f;
        if (minified && sprite.Smaller.Count > 0)
        {
            // An atlas page has no mipmaps: the copy at the level a mipmapped texture would be read at.
            float scale = rect.Width * pixelsPerLocal / region.Width;
            var smaller = sprite.Smaller[Math.Clamp((int)MathF.Round(MathF.Log2(1f / scale)), 1, sprite.Smaller.Count) - 1];
            float kx = region.Width / smaller.Width, ky = region.Height / smaller.Height;
            border = new Vector4(border.X / kx, border.Y / ky, border.Z / kx, border.W / ky);
            localPerPixel *= kx;
            region = smaller;
        }
        var gpu = textures.Get(tex, now, minified);
        if (gpu.Id == 0) return;
        if (tex.WhiteBlock.Width > 0 && pageWhite.Id != gpu.Id)
        {
            var block = tex.WhiteBlock;
            pageWhite = (gpu.Id, (block.X + block.Width / 2) / tex.Width, (block.Y + block.Height / 2) / tex.Height);
        }
        float u0 = region.X / tex.Width, u1 = (region.X + region.Width) / tex.Width;
        float vTop = region.Y / tex.Height, vBottom = (region.Y + region.Height) / tex.Height;

        switch (image.Type)
        {
            case ImageType.Sliced when sprite.Border != Vector4.Zero:
            {
                int n = ImageGeometry.Slice(rect, region, border, localPerPixel, cells);
                for (int i = 0; i < n; i++)
                {
                    var cell = cells[i];
                    Quad(m, cell.Dest, gpu.Id, cell.U0 / tex.Width, cell.V0 / tex.Height, cell.U1 / tex.Width, cell.V1 / tex.Height, color);
                }
                break;
            }
            case ImageType.Filled:
            {
                var r = image.PreserveAspect ? ImageGeometry.FitAspect(rect, sprite.Size) : rect;
                DrawFill(image, m, r, gpu.Id, u0, vBottom, u1, vTop, color);
                break;
            }
            default:
            {
                var r = image.PreserveAspect ? ImageGeometry.FitAspect(rect, sprite.Size) : rect;
                Quad(m, r, gpu.Id, u0, vBottom, u1, vTop, color);
                break;
            }
        }
    }

    private void DrawFill(Image image, Matrix3x2 m, Rect r, uint textureId, float u0, float vBottom, float u1, float vTop, RlColor color)
    {
        int n = ImageGeometry.FillFan(image.FillMethod, image.FillAmount, fan);
        if (n < 3) return;
        // Triangles go in as quads with the last corner doubled: rlgl keeps one texture per run
        // of the same mode, and a mode switch would drop back to its blank texture.
        UseTexture(textureId);
        counts.Quads++;
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        Span<Vector2> points = stackalloc Vector2[4], uvs = stackalloc Vector2[4];
        for (int i = 1; i + 1 < n; i++)
        {
            FanVertex(m, r, fan[0], u0, vBottom, u1, vTop, out points[0], out uvs[0]);
            FanVertex(m, r, fan[i], u0, vBottom, u1, vTop, out points[1], out uvs[1]);
            FanVertex(m, r, fan[i + 1], u0, vBottom, u1, vTop, out points[2], out uvs[2]);
            FanVertex(m, r, fan[i + 1], u0, vBottom, u1, vTop, out points[3], out uvs[3]);
            Recorder?.Quad(textureId, color, points, uvs);
        }
        Rlgl.End();
    }

    private static void FanVertex(Matrix3x2 m, Rect r, Vector2 unit, float u0, float vBottom, float u1, float vTop, out Vector2 p, out Vector2 uv)
    {
        uv = new Vector2(u0 + (u1 - u0) * unit.X, vBottom + (vTop - vBottom) * unit.Y);
        Rlgl.TexCoord2f(uv.X, uv.Y);
        p = Vector2.Transform(new Vector2(r.X + r.Width * unit.X, r.Y + r.Height * unit.Y), m);
        Rlgl.Vertex2f(p.X, p.Y);
    }

    /// <summary>
    /// A plain rounded rectangle, drawn as a slice of a small smooth-edged corner texture made
    /// for its on-screen radius: soft edges with or without multisampling, at any rotation.
    /// </summary>
    private void DrawRounded(Matrix3x2 m, Rect r, float radius, RlColor color)
    {
        float ppu = new Vector2(m.M11, m.M12).Length();
        radius = MathF.Min(radius, MathF.Min(r.Width, r.Height) / 2);
        int pixelRadius = Math.Clamp((int)MathF.Round(radius * ppu), 0, RoundedCorners.MaxRadius);
        if (pixelRadius < 1 || ppu <= 0)
        {
            Quad(m, r, Rlgl.GetTextureIdDefault(), 0, 1, 1, 0, color);
            return;
        }
        var corner = corners.Get(pixelRadius);
        var gpu = textures.Get(corner, now, minified: false);
        var region = new Rect(0, 0, corner.Width, corner.Height);
        float border = pixelRadius + 1;
        int n = ImageGeometry.Slice(r, region, new Vector4(border), radius / pixelRadius, cells);
        for (int i = 0; i < n; i++)
        {
            var cell = cells[i];
            Quad(m, cell.Dest, gpu.Id, cell.U0 / corner.Width, cell.V0 / corner.Height, cell.U1 / corner.Width, cell.V1 / corner.Height, color);
        }
    }

    /// <summary>A local rectangle as one textured quad; v runs from the rectangle's bottom edge to its top.</summary>
    private void Quad(Matrix3x2 m, Rect r, uint textureId, float u0, float vBottom, float u1, float vTop, RlColor color)
    {
        var tl = Vector2.Transform(new Vector2(r.X, r.Y + r.Height), m);
        var bl = Vector2.Transform(new Vector2(r.X, r.Y), m);
        var br = Vector2.Transform(new Vector2(r.X + r.Width, r.Y), m);
        var tr = Vector2.Transform(new Vector2(r.X + r.Width, r.Y + r.Height), m);
        UseTexture(textureId);
        counts.Quads++;
        EmitQuad(color, tl, bl, br, tr, u0, vTop, u1, vBottom);
        Recorder?.Quad(textureId, color, [tl, bl, br, tr], [new(u0, vTop), new(u0, vBottom), new(u1, vBottom), new(u1, vTop)]);
    }

    /// <summary>One quad of the bound texture: corners top-left, bottom-left, bottom-right, top-right; v0 is the top's row.</summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    private static void EmitQuad(RlColor color, Vector2 tl, Vector2 bl, Vector2 br, Vector2 tr, float u0, float v0, float u1, float v1)
    {
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        Rlgl.TexCoord2f(u0, v0);
        Rlgl.Vertex2f(tl.X, tl.Y);
        Rlgl.TexCoord2f(u0, v1);
        Rlgl.Vertex2f(bl.X, bl.Y);
        Rlgl.TexCoord2f(u1, v1);
        Rlgl.Vertex2f(br.X, br.Y);
        Rlgl.TexCoord2f(u1, v0);
        Rlgl.Vertex2f(tr.X, tr.Y);
        Rlgl.End();
    }

    private void UseTexture(uint id)
    {
        if (id != lastTexture) counts.TextureSwitches++;
        lastTexture = id;
        Rlgl.SetTexture(id);
    }

    // ---- text ----

    private void DrawText(Text text, Matrix3x2 m, Rect rect)
    {
        var ex = new Vector2(m.M11, m.M12);
        var ey = new Vector2(m.M21, m.M22);
        float ppuX = ex.Length(), ppuY = ey.Length();
        if (ppuX < 1e-5f || ppuY < 1e-5f) return;
        // The object's scale grows the text with it.
        float em = text.FontSize * ppuY;
        if (em < 1f) return;

        var face = text.Bold && fonts.Bold != null ? fonts.Bold : fonts.Regular;
        bool fakeBold = text.Bold && fonts.Bold == null;
        float px = em * face.LineFactor;
        var raster = face.Get(px, now, text.Value);
        var layout = Layout(text, face, ref raster, px, rect.Width * ppuX);
        var font = raster.Font;

        float lineLocal = px / ppuY;
        float blockHeight = layout.Lines.Count * lineLocal;
        float top = text.Align switch
        {
            TextAlign.TopLeft or TextAlign.Top or TextAlign.TopRight => rect.Y + rect.Height,
            TextAlign.BottomLeft or TextAlign.Bottom or TextAlign.BottomRight => rect.Y + blockHeight,
            _ => rect.Y + rect.Height / 2 + blockHeight / 2,
        };
        float angle = MathF.Atan2(m.M12, m.M11);
        bool upright = MathF.Abs(angle) < 0.01f * (MathF.PI / 180f);
        // Along the line and down it, in window pixels.
        var alongX = upright ? Vector2.UnitX : new Vector2(MathF.Cos(angle), MathF.Sin(angle));
        var alongY = new Vector2(-alongX.Y, alongX.X);

        var color = ToRl(text.Color * text.Tint);
        var outlineColor = text.Outline.A > 0 ? ToRl(text.Outline.WithAlpha(text.Outline.A * text.Color.A * text.Tint.A)) : default;
        float outline = MathF.Max(1f, MathF.Round(em * 0.06f));
        float boldShift = MathF.Max(1f, em / 32f);
        float scale = px / font.BaseSize;

        // With the shader, the outline is drawn with the fill, from the glyphs' own coverage.
        bool shaded = textShader != null && font.GlyphPadding > 0;
        float radius = 0;
        int outlineIndex = 0;
        if (shaded)
        {
            EnterTextMode();
            if (outlineColor.A > 0)
            {
                // Texels of the raster per window pixel; the atlas's padding bounds the reach.
                radius = MathF.Min(outline / scale, font.GlyphPadding - 1);
                int version = textShader!.PaletteVersion;
                outlineIndex = textShader.IndexOf(text.Outline);
                if (Recorder != null && version != textShader.PaletteVersion)
                    Recorder.ShaderPalette(textShader.Shader, textShader.PaletteLocation, textShader.PaletteValues, textShader.LastSetFlushed);
            }
        }
        else
            LeaveTextMode();

        for (int i = 0; i < layout.Lines.Count; i++)
        {
            var glyphs = layout.Glyphs[i];
            if (glyphs.Length == 0) continue;
            float w = layout.Widths[i] / ppuX;
            float x = text.Align switch
            {
                TextAlign.TopLeft or TextAlign.Left or TextAlign.BottomLeft => rect.X,
                TextAlign.TopRight or TextAlign.Right or TextAlign.BottomRight => rect.X + rect.Width - w,
                _ => rect.X + (rect.Width - w) / 2,
            };
            var pos = Vector2.Transform(new Vector2(x, top - i * lineLocal), m);
            if (upright) pos = new Vector2(MathF.Round(pos.X), MathF.Round(pos.Y));

            if (shaded)
            {
                TextShader.SetOutline(radius, outlineIndex);
                outlineNormal = new Vector3(1f, MathF.Max(0f, radius), outlineIndex);
                GlyphRun(font, glyphs, pos, alongX, alongY, scale, color);
                if (fakeBold)
                {
                    // The second pass carries no outline: it would lie over the first pass's fill.
                    TextShader.SetOutline(0, 0);
                    outlineNormal = new Vector3(1f, 0, 0);
                    GlyphRun(font, glyphs, pos + alongX * boldShift, alongX, alongY, scale, color);
                }
                continue;
            }
            if (outlineColor.A > 0)
            {
                for (int k = 0; k < 8; k++)
                {
                    float a = k * (MathF.PI / 4f);
                    var offset = new Vector2(MathF.Cos(a), MathF.Sin(a)) * outline;
                    GlyphRun(font, glyphs, pos + offset, alongX, alongY, scale, outlineColor);
                    if (fakeBold) GlyphRun(font, glyphs, pos + offset + alongX * boldShift, alongX, alongY, scale, outlineColor);
                }
            }
            GlyphRun(font, glyphs, pos, alongX, alongY, scale, color);
            if (fakeBold) GlyphRun(font, glyphs, pos + alongX * boldShift, alongX, alongY, scale, color);
        }
    }

    private void EnterTextMode()
    {
        if (textMode) return;
        Raylib_cs.Raylib.BeginShaderMode(textShader!.Shader);
        textMode = true;
        Recorder?.TextShader(textShader.Shader);
        // The table as it stands: a recording starts mid-session, with colours set in earlier frames.
        Recorder?.ShaderPalette(textShader.Shader, textShader.PaletteLocation, textShader.PaletteValues, false);
    }

    private void LeaveTextMode()
    {
        if (!textMode) return;
        Raylib_cs.Raylib.EndShaderMode();
        textMode = false;
        Recorder?.EndTextShader();
    }

    /// <summary>
    /// One line of glyphs as textured quads, laid out as raylib lays out text (advance, offsets,
    /// the atlas's padding round each glyph), turned by the text's rotation.
    /// </summary>
    private unsafe void GlyphRun(Font font, int[] glyphs, Vector2 pos, Vector2 alongX, Vector2 alongY, float scale, RlColor color)
    {
        counts.TextRuns++;
        uint id = font.Texture.Id;
        if (id != lastTexture) counts.TextureSwitches++;
        lastTexture = id;
        float texW = font.Texture.Width, texH = font.Texture.Height;
        float pad = font.GlyphPadding;
        float x = 0;
        for (int i = 0; i < glyphs.Length; i++)
        {
            int g = glyphs[i];
            // Spaces and tabs are stored negated: they advance but draw nothing.
            int index = g < 0 ? -g - 1 : g;
            var rec = font.Recs[index];
            var info = font.Glyphs[index];
            if (g >= 0)
            {
                float left = x + (info.OffsetX - pad) * scale, top = (info.OffsetY - pad) * scale;
                float w = (rec.Width + 2 * pad) * scale, h = (rec.Height + 2 * pad) * scale;
                var tl = pos + alongX * left + alongY * top;
                var bl = tl + alongY * h;
                var tr = tl + alongX * w;
                var br = bl + alongX * w;
                float u0 = (rec.X - pad) / texW, v0 = (rec.Y - pad) / texH;
                float u1 = (rec.X + rec.Width + pad) / texW, v1 = (rec.Y + rec.Height + pad) / texH;
                Rlgl.CheckRenderBatchLimit(4);
                Rlgl.SetTexture(id);
                EmitQuad(color, tl, bl, br, tr, u0, v0, u1, v1);
                Recorder?.Quad(id, color, [tl, bl, br, tr], [new(u0, v0), new(u0, v1), new(u1, v1), new(u1, v0)], textMode ? outlineNormal : null, glyph: true);
            }
            x += (info.AdvanceX == 0 ? rec.Width : info.AdvanceX) * scale;
        }
    }

    /// <summary>
    /// Lines and their pixel widths; recomputed only when the text, its size, width or raster
    /// changes. A text with characters the raster lacks has the raster made again first.
    /// </summary>
    private TextLayoutCache Layout(Text text, FontFace face, ref RasterFont raster, float px, float widthPixels)
    {
        var cache = layouts.GetOrCreateValue(text);
        string value = text.Value ?? "";
        if (cache.Value == value && cache.PixelSize == px && cache.Wrap == text.Wrap &&
            (!text.Wrap || cache.Width == widthPixels) && ReferenceEquals(cache.Raster, raster))
            return cache;
        face.Widen(ref raster, value, now);
        cache.Raster = raster;
        Relayout(cache, value, text.Wrap, raster.Font, px, widthPixels);
        return cache;
    }

    // Apart from the cached path: a lambda capturing the font here would cost an allocation on every label drawn.
    private static void Relayout(TextLayoutCache cache, string value, bool wrap, Font font, float px, float widthPixels)
    {
        cache.Value = value;
        cache.PixelSize = px;
        cache.Width = widthPixels;
        cache.Wrap = wrap;
        cache.Lines = TextLayout.Lines(value, wrap, widthPixels, s => Raylib_cs.Raylib.MeasureTextEx(font, s, px, 0).X);
        cache.Widths.Clear();
        cache.Glyphs.Clear();
        foreach (var line in cache.Lines)
        {
            cache.Widths.Add(Raylib_cs.Raylib.MeasureTextEx(font, line, px, 0).X);
            var glyphs = new List<int>(line.Length);
            foreach (var rune in line.EnumerateRunes())
            {
                int index = Raylib_cs.Raylib.GetGlyphIndex(font, rune.Value);
                glyphs.Add(rune.Value is ' ' or '\t' ? -index - 1 : index);
            }
            cache.Glyphs.Add(glyphs.ToArray());
        }
    }

    private static RlColor ToRl(EngineColor c) => new(ToByte(c.R), ToByte(c.G), ToByte(c.B), ToByte(c.A));

    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    public void Dispose()
    {
        textShader?.Dispose();
        textures.Dispose();
    }
}
