using System.Diagnostics;
using Glimtide.Engine.Raylib;
using Raylib_cs;

namespace Glimtide.WindowBench;

/// <summary>
/// A recorded frame drawn again and again with plain raylib calls and nothing else: no scene, no
/// update, no draw list. What it costs a frame is what the engine's frame is compared with.
/// </summary>
internal static class BareReplay
{
    /// <summary>Draws each recorded frame of <paramref name="recorded"/> once, in order, at the host's pace.</summary>
    public static List<Sample> Run(IReadOnlyList<IReadOnlyList<RecordedCall>> recorded, int targetFps)
    {
        int frames = recorded.Count;
        var samples = new List<Sample>(frames);
        double period = 1.0 / targetFps;
        var clock = Stopwatch.StartNew();
        double next = clock.Elapsed.TotalSeconds;
        for (int i = 0; i < frames; i++)
        {
            long bytes = GC.GetAllocatedBytesForCurrentThread();
            long t0 = Stopwatch.GetTimestamp();
            double c0 = Cpu.ThreadMs();
            Raylib.BeginDrawing();
            Draw(recorded[i]);
            Raylib.EndDrawing();
            double c1 = Cpu.ThreadMs();
            samples.Add(new Sample(c1 - c0, Stopwatch.GetElapsedTime(t0).TotalMilliseconds, GC.GetAllocatedBytesForCurrentThread() - bytes, true));
            next += period;
            double wait = next - clock.Elapsed.TotalSeconds;
            if (wait > 0) Thread.Sleep(TimeSpan.FromSeconds(wait));
            else if (wait < -period) next = clock.Elapsed.TotalSeconds;
        }
        return samples;
    }

    public static void Draw(IReadOnlyList<RecordedCall> calls)
    {
        for (int i = 0; i < calls.Count; i++)
        {
            var c = calls[i];
            switch (c.Kind)
            {
                case RecordedCallKind.Clear: Raylib.ClearBackground(c.Color); break;
                case RecordedCallKind.Rectangle: Raylib.DrawRectangle((int)c.Rect.X, (int)c.Rect.Y, (int)c.Rect.Width, (int)c.Rect.Height, c.Color); break;
                case RecordedCallKind.Quad:
                    Rlgl.SetTexture(c.Texture);
                    Rlgl.Begin(DrawMode.Quads);
                    Rlgl.Color4ub(c.Color.R, c.Color.G, c.Color.B, c.Color.A);
                    if (c.Normal is { } n) Rlgl.Normal3f(n.X, n.Y, n.Z);
                    for (int k = 0; k < 4; k++)
                    {
                        Rlgl.TexCoord2f(c.TexCoords[k].X, c.TexCoords[k].Y);
                        Rlgl.Vertex2f(c.Points[k].X, c.Points[k].Y);
                    }
                    Rlgl.End();
                    break;
                case RecordedCallKind.Text: Raylib.DrawTextPro(c.Font, c.Text, c.Points[0], default, c.Rotation, c.Size, 0, c.Color); break;
                case RecordedCallKind.Scissor: Raylib.BeginScissorMode((int)c.Rect.X, (int)c.Rect.Y, (int)c.Rect.Width, (int)c.Rect.Height); break;
                case RecordedCallKind.EndScissor: Raylib.EndScissorMode(); break;
                case RecordedCallKind.Blend: Raylib.BeginBlendMode(c.Blend); break;
                case RecordedCallKind.EndBlend: Raylib.EndBlendMode(); break;
                case RecordedCallKind.TextShader: Raylib.BeginShaderMode(c.Shader); break;
                case RecordedCallKind.EndTextShader: Raylib.EndShaderMode(); break;
                case RecordedCallKind.ShaderPalette:
                    if (c.Flushed) Rlgl.DrawRenderBatchActive();
                    Raylib.SetShaderValueV(c.Shader, c.Location, c.Values, ShaderUniformDataType.Vec4, c.Values.Length / 4);
                    break;
                case RecordedCallKind.RoundedLines: Raylib.DrawRectangleRoundedLinesEx(c.Rect, c.Roundness, c.Segments, c.Thickness, c.Color); break;
            }
        }
    }

    /// <summary>
    /// The share of pixels (0 to 1) that differ between the calls replayed once and the engine's
    /// picture of the same frame in <paramref name="png"/>: 0 when the recording missed nothing.
    /// </summary>
    public static unsafe double DiffersFrom(IReadOnlyList<RecordedCall> calls, string png)
    {
        if (!File.Exists(png)) return double.NaN;
        Raylib.BeginDrawing();
        Draw(calls);
        // Cut to the window's display pixels as the engine's screenshot is (on a 2x display raylib reads twice the size).
        var bare = ScreenshotFile.ReadBackBuffer(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        Raylib.EndDrawing();
        var engine = Raylib.LoadImage(png);
        try
        {
            Raylib.ImageFormat(ref bare, PixelFormat.UncompressedR8G8B8A8);
            Raylib.ImageFormat(ref engine, PixelFormat.UncompressedR8G8B8A8);
            if (bare.Width != engine.Width || bare.Height != engine.Height) return 1;
            var a = (byte*)bare.Data;
            var b = (byte*)engine.Data;
            long pixels = (long)bare.Width * bare.Height, differing = 0;
            for (long i = 0; i < pixels; i++)
            {
                // A step of one in a channel is rounding, not a missed call.
                for (int k = 0; k < 3; k++)
                    if (Math.Abs(a[i * 4 + k] - b[i * 4 + k]) > 1) { differing++; break; }
            }
            return (double)differing / pixels;
        }
        finally
        {
            Raylib.UnloadImage(bare);
            Raylib.UnloadImage(engine);
        }
    }

    /// <summary>How many calls of each kind: what a frame asks of raylib.</summary>
    public static string Describe(IReadOnlyList<RecordedCall> calls)
    {
        int quads = 0, glyphs = 0, texts = 0, scissors = 0, switches = 0;
        uint last = uint.MaxValue;
        var textures = new HashSet<uint>();
        foreach (var c in calls)
        {
            uint texture = c.Kind == RecordedCallKind.Text ? c.Font.Texture.Id : c.Texture;
            if (c.Kind == RecordedCallKind.Quad) quads++;
            if (c.Glyph) glyphs++;
            else if (c.Kind == RecordedCallKind.Text) texts++;
            else if (c.Kind == RecordedCallKind.Scissor) scissors++;
            if (c.Kind is not (RecordedCallKind.Quad or RecordedCallKind.Text)) continue;
            textures.Add(texture);
            if (texture != last) switches++;
            last = texture;
        }
        return $"{quads} quads ({glyphs} of them glyphs), {texts} text runs, {textures.Count} textures ({switches} switches), {scissors} scissors";
    }
}
