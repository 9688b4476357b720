using System.Numerics;
using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;

namespace Glimtide.Engine.Assets;

/// <summary>
/// One object of a template file, as stored. A file is one JSON object, the root:
/// <code>
/// {
///   "name": "Role0",                 required on every object
///   "active": true,                  default true
///   "anchorMin": [0.5, 0.5],         anchorMax, pivot: default [0.5, 0.5]
///   "anchoredPosition": [0, 0],      default [0, 0]
///   "sizeDelta": [100, 100],         default [100, 100]
///   "scale": [1, 1],                 default [1, 1]
///   "rotation": 0,                   degrees, counter-clockwise
///   "components": [ { "type": "Image", "enabled": true,
///                     "fields": { "Sprite": "@Role0/layer0.png", "Color": [1, 1, 1, 1] } } ],
///   "children": [ { "name": "Body", ... } ]
/// }
/// </code>
/// Component types are names registered with <see cref="AssetLoader.RegisterComponent{T}"/>.
/// Fields are the component's public fields by exact name; a value is read by the field's type:
/// int/long/float/double and bool as JSON numbers and booleans, strings as strings, enums by the
/// member's name, Color as [r, g, b, a] (alpha may be left off), Vector2 as [x, y],
/// Sprite as "@path.png" relative to the folder of the file, a scene object or a component of
/// the same tree as "#path/inside/tree" ("#" alone is the root; a component field takes the
/// first component of its type on that object), null for any reference, and List&lt;T&gt; or
/// T[] as a JSON array of those; a plain data class (public fields, a parameterless constructor, such as
/// a LayerAnimation) as a JSON object of its fields by name. Members the format does not know make the file invalid.
/// </summary>
// Settable rather than init-only: the generated reader sets every init-only member it is given and
// would overwrite the defaults below with nothing for a member the file leaves out.
[JsonUnmappedMemberHandling(JsonUnmappedMemberHandling.Disallow)]
public sealed record AssetNode
{
    private static readonly Vector2 Half = new(0.5f, 0.5f);

    [JsonPropertyName("name")]
    public required string Name { get; init; }

    [JsonPropertyName("active")]
    public bool Active { get; set; } = true;

    [JsonPropertyName("anchorMin"), JsonConverter(typeof(Vector2ArrayConverter))]
    public Vector2 AnchorMin { get; set; } = Half;

    [JsonPropertyName("anchorMax"), JsonConverter(typeof(Vector2ArrayConverter))]
    public Vector2 AnchorMax { get; set; } = Half;

    [JsonPropertyName("pivot"), JsonConverter(typeof(Vector2ArrayConverter))]
    public Vector2 Pivot { get; set; } = Half;

    [JsonPropertyName("anchoredPosition"), JsonConverter(typeof(Vector2ArrayConverter))]
    public Vector2 AnchoredPosition { get; set; }

    [JsonPropertyName("sizeDelta"), JsonConverter(typeof(Vector2ArrayConverter))]
    public Vector2 SizeDelta { get; set; } = new(100, 100);

    [JsonPropertyName("scale"), JsonConverter(typeof(Vector2ArrayConverter))]
    public Vector2 Scale { get; set; } = Vector2.One;

    [JsonPropertyName("rotation")]
    public float Rotation { get; set; }

    [JsonPropertyName("components")]
    public IReadOnlyList<AssetComponent> Components { get; set; } = [];

    [JsonPropertyName("children")]
    public IReadOnlyList<AssetNode> Children { get; set; } = [];
}

/// <summary>One component of an <see cref="AssetNode"/>: its registered type name and field values.</summary>
[JsonUnmappedMemberHandling(JsonUnmappedMemberHandling.Disallow)]
public sealed record AssetComponent
{
    [JsonPropertyName("type")]
    public required string Type { get; init; }

    [JsonPropertyName("enabled")]
    public bool Enabled { get; set; } = true;

    /// <summary>Values by public field name; <see cref="JsonSerializer.SerializeToElement{T}(T, JsonSerializerOptions?)"/> makes them.</summary>
    [JsonPropertyName("fields")]
    public IReadOnlyDictionary<string, JsonElement> Fields { get; set; } = new Dictionary<string, JsonElement>();
}

/// <summary>Reading and writing template files.</summary>
public static class AssetFile
{
    /// <summary>The options the loader reads with; a tool writing files can use them too.</summary>
    public static readonly JsonSerializerOptions Options = new()
    {
        WriteIndented = true,
        // A null where a list or a name belongs is a broken file, not an empty one.
        RespectNullableAnnotations = true,
        AllowTrailingCommas = false,
        ReadCommentHandling = JsonCommentHandling.Skip,
        TypeInfoResolver = AssetJson.Default,
    };

    public static string ToJson(AssetNode root) => JsonSerializer.Serialize(root, InfoOf<AssetNode>());

    /// <summary>A field value as a template stores it: strings, numbers, booleans and string arrays.</summary>
    public static JsonElement ToElement<T>(T value) => JsonSerializer.SerializeToElement(value, InfoOf<T>());

    private static JsonTypeInfo<T> InfoOf<T>() => (JsonTypeInfo<T>)Options.GetTypeInfo(typeof(T));

    internal static AssetNode Parse(ReadOnlySpan<byte> utf8)
    {
        // Editors on some systems add a byte order mark; the reader does not accept one.
        if (utf8.StartsWith("\uFEFF"u8)) utf8 = utf8[3..];
        return JsonSerializer.Deserialize(utf8, InfoOf<AssetNode>()) ?? throw new JsonException("the file holds null, not an object");
    }
}

/// <summary>The template file's types and the plain field values tools write into one.</summary>
[JsonSourceGenerationOptions(GenerationMode = JsonSourceGenerationMode.Metadata)]
[JsonSerializable(typeof(AssetNode))]
[JsonSerializable(typeof(string))]
[JsonSerializable(typeof(string[]))]
[JsonSerializable(typeof(bool))]
[JsonSerializable(typeof(int))]
[JsonSerializable(typeof(float))]
internal sealed partial class AssetJson : JsonSerializerContext;

/// <summary>A Vector2 as the array [x, y].</summary>
public sealed class Vector2ArrayConverter : JsonConverter<Vector2>
{
    public override Vector2 Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        if (reader.TokenType != JsonTokenType.StartArray) throw new JsonException("expected [x, y]");
        Span<float> xy = stackalloc float[2];
        int n = 0;
        while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
        {
            if (reader.TokenType != JsonTokenType.Number || n == 2) throw new JsonException("expected [x, y]");
            xy[n++] = reader.GetSingle();
        }
        if (n != 2) throw new JsonException("expected [x, y]");
        return new Vector2(xy[0], xy[1]);
    }

    public override void Write(Utf8JsonWriter writer, Vector2 value, JsonSerializerOptions options)
    {
        writer.WriteStartArray();
        writer.WriteNumberValue(value.X);
        writer.WriteNumberValue(value.Y);
        writer.WriteEndArray();
    }
}
