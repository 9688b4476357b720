using System.Numerics;
using Raylib_cs;
using RlColor = Raylib_cs.Color;

namespace Glimtide.Engine.Raylib;

public enum RecordedCallKind : byte
{
    Clear,
    Rectangle,
    /// <summary>A textured quad through rlgl: four corners and their texture coordinates, in order.</summary>
    Quad,
    /// <summary>One DrawTextPro run.</summary>
    Text,
    Scissor,
    EndScissor,
    Blend,
    EndBlend,
    RoundedLines,
    TextShader,
    EndTextShader,
    ShaderPalette,
}

/// <summary>
/// One raylib call of a drawn frame, with the values it was made with. A frame's calls, replayed
/// with nothing else around them, are what a bare raylib program drawing the same picture costs.
/// </summary>
public sealed record RecordedCall(RecordedCallKind Kind)
{
    public uint Texture { get; init; }
    public Vector2[] Points { get; init; } = [];
    public Vector2[] TexCoords { get; init; } = [];
    public RlColor Color { get; init; }
    public Font Font { get; init; }
    public string Text { get; init; } = "";
    public float Size { get; init; }
    public float Rotation { get; init; }
    /// <summary>The scissor, the rectangle, or the rounded outline's bounds.</summary>
    public Rectangle Rect { get; init; }
    public float Roundness { get; init; }
    public int Segments { get; init; }
    public float Thickness { get; init; }
    public BlendMode Blend { get; init; }
    /// <summary>For a quad drawn with the text shader: its outline (radius and colour index).</summary>
    public Vector3? Normal { get; init; }
    /// <summary>A quad of a label's glyphs.</summary>
    public bool Glyph { get; init; }
    public Shader Shader { get; init; }
    public int Location { get; init; }
    public float[] Values { get; init; } = [];
    /// <summary>For a palette: the queued quads were drawn out before it was set.</summary>
    public bool Flushed { get; init; }
}

/// <summary>
/// Takes down the calls the drawing makes, while attached, for one frame. The drawing tells it each
/// call beside making it; nothing is recorded (or allocated) when none is attached.
/// </summary>
internal sealed class DrawRecorder
{
    public List<RecordedCall> Calls { get; } = new();

    public void Clear(RlColor color) => Calls.Add(new RecordedCall(RecordedCallKind.Clear) { Color = color });

    public void Rectangle(int x, int y, int w, int h, RlColor color) =>
        Calls.Add(new RecordedCall(RecordedCallKind.Rectangle) { Rect = new Rectangle(x, y, w, h), Color = color });

    public void Quad(uint texture, RlColor color, ReadOnlySpan<Vector2> points, ReadOnlySpan<Vector2> texCoords, Vector3? normal = null, bool glyph = false) =>
        Calls.Add(new RecordedCall(RecordedCallKind.Quad) { Texture = texture, Color = color, Points = points.ToArray(), TexCoords = texCoords.ToArray(), Normal = normal, Glyph = glyph });

    public void TextShader(Shader shader) => Calls.Add(new RecordedCall(RecordedCallKind.TextShader) { Shader = shader });

    public void EndTextShader() => Calls.Add(new RecordedCall(RecordedCallKind.EndTextShader));

    public void ShaderPalette(Shader shader, int location, ReadOnlySpan<float> values, bool flushed) =>
        Calls.Add(new RecordedCall(RecordedCallKind.ShaderPalette) { Shader = shader, Location = location, Values = values.ToArray(), Flushed = flushed });

    public void Text(Font font, string text, Vector2 position, float rotation, float size, RlColor color) =>
        Calls.Add(new RecordedCall(RecordedCallKind.Text) { Font = font, Text = text, Points = [position], Rotation = rotation, Size = size, Color = color });

    public void Scissor(int x, int y, int w, int h) => Calls.Add(new RecordedCall(RecordedCallKind.Scissor) { Rect = new Rectangle(x, y, w, h) });

    public void EndScissor() => Calls.Add(new RecordedCall(RecordedCallKind.EndScissor));

    public void Blend(BlendMode mode) => Calls.Add(new RecordedCall(RecordedCallKind.Blend) { Blend = mode });

    public void EndBlend() => Calls.Add(new RecordedCall(RecordedCallKind.EndBlend));

    public void RoundedLines(Rectangle rect, float roundness, int segments, float thickness, RlColor color) =>
        Calls.Add(new RecordedCall(RecordedCallKind.RoundedLines) { Rect = rect, Roundness = roundness, Segments = segments, Thickness = thickness, Color = color });
}
