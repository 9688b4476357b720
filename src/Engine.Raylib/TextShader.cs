using System.Numerics;
using Raylib_cs;
using EngineColor = Glimtide.Engine.Color;

namespace Glimtide.Engine.Raylib;

/// <summary>
/// Draws a label and its outline in one pass: the fragment shader reads the glyph's coverage at
/// eight points round each pixel and lays the outline colour under the fill, as eight shifted
/// copies drawn first would, so a label is one run of quads instead of nine. Each vertex carries
/// its outline in the normal (radius and outline colour index, both over a leading 1, since rlgl
/// normalises normals); the colours sit in a small uniform table, so labels batch with each other.
/// </summary>
internal sealed class TextShader : IDisposable
{
    public const int PaletteSize = 16;

    private const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec4 vertexColor;
        in vec3 vertexNormal;
        uniform mat4 mvp;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        out vec3 fragOutline;
        void main()
        {
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            fragOutline = vertexNormal;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string Fragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        in vec3 fragOutline;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec4 outlines[16];
        out vec4 finalColor;
        void main()
        {
            vec4 texel = texture(texture0, fragTexCoord);
            vec4 fill = fragColor * colDiffuse;
            float radius = fragOutline.x > 0.0 ? fragOutline.y / fragOutline.x : 0.0;
            if (radius <= 0.0)
            {
                finalColor = texel * fill;
                return;
            }
            vec4 outline = outlines[clamp(int(fragOutline.z / fragOutline.x + 0.5), 0, 15)];
            vec2 step = radius / vec2(textureSize(texture0, 0));
            float outlineAlpha = outline.a * fill.a;
            // What eight copies shifted round the pixel leave uncovered.
            float clear = 1.0;
            for (int k = 0; k < 8; k++)
            {
                float a = float(k) * 0.78539816;
                clear *= 1.0 - texture(texture0, fragTexCoord - vec2(cos(a), sin(a)) * step).a * outlineAlpha;
            }
            float under = 1.0 - clear;
            float over = texel.a * fill.a;
            float alpha = over + under * (1.0 - over);
            vec3 rgb = alpha > 0.0 ? (fill.rgb * texel.rgb * over + outline.rgb * under * (1.0 - over)) / alpha : vec3(0.0);
            finalColor = vec4(rgb, alpha);
        }
        """;

    private readonly Shader shader;
    private readonly int paletteLocation;
    private readonly EngineColor[] palette = new EngineColor[PaletteSize];
    private readonly float[] values = new float[PaletteSize * 4];
    private int count;

    private TextShader(Shader shader)
    {
        this.shader = shader;
        paletteLocation = Raylib_cs.Raylib.GetShaderLocation(shader, "outlines");
    }

    /// <summary>The shader, or null where it does not compile (the renderer then draws the copies).</summary>
    public static TextShader? TryLoad()
    {
        var shader = Raylib_cs.Raylib.LoadShaderFromMemory(Vertex, Fragment);
        // A failed shader comes back as the default one.
        if (shader.Id == 0 || shader.Id == Rlgl.GetShaderIdDefault()) return null;
        var text = new TextShader(shader);
        if (text.paletteLocation < 0)
        {
            text.Dispose();
            return null;
        }
        return text;
    }

    public Shader Shader => shader;

    /// <summary>Bumped whenever the outline colours are set on the GPU (for a frame's recording).</summary>
    public int PaletteVersion { get; private set; }

    /// <summary>The last set drew out the queued quads first, as the table had filled.</summary>
    public bool LastSetFlushed { get; private set; }

    public int PaletteLocation => paletteLocation;

    public ReadOnlySpan<float> PaletteValues => values.AsSpan(0, count * 4);

    /// <summary>
    /// The table index of an outline colour, adding it when new. Entries never change while
    /// queued quads may use them; a full table is drawn out first, then started again.
    /// </summary>
    public int IndexOf(EngineColor outline)
    {
        for (int i = 0; i < count; i++)
            if (palette[i] == outline) return i;
        LastSetFlushed = false;
        if (count == PaletteSize)
        {
            Rlgl.DrawRenderBatchActive();
            count = 0;
            LastSetFlushed = true;
        }
        palette[count] = outline;
        values[count * 4] = outline.R;
        values[count * 4 + 1] = outline.G;
        values[count * 4 + 2] = outline.B;
        values[count * 4 + 3] = outline.A;
        count++;
        Raylib_cs.Raylib.SetShaderValueV(shader, paletteLocation, values, ShaderUniformDataType.Vec4, count);
        PaletteVersion++;
        return count - 1;
    }

    /// <summary>What the next vertices carry: an outline of <paramref name="radius"/> texels in colour <paramref name="index"/>, or none.</summary>
    public static void SetOutline(float radius, int index) => Rlgl.Normal3f(1f, MathF.Max(0f, radius), index);

    public void Dispose() => Raylib_cs.Raylib.UnloadShader(shader);
}
