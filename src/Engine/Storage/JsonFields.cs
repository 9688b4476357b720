using System.Diagnostics.CodeAnalysis;
using System.Reflection;
using Glimtide.Engine.Animation;
using System.Text;
using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;

namespace Glimtide.Engine.Storage;

/// <summary>
/// JSON for the game's plain record classes, by their public instance fields and nothing else.
/// Names are matched exactly; a member missing from the JSON keeps what the parameterless
/// constructor set, and members the class does not know are skipped, so old saves still load.
/// The metadata is generated at build time: each assembly that stores records lists them in a
/// <see cref="JsonSerializerContext"/> of its own and adds it with <see cref="AddTypes"/> from a
/// module initializer, so it is in place before any of its types can be read or written. A type no
/// context lists is refused (NotSupportedException), in every build alike.
/// </summary>
public static class JsonFields
{
    private static IJsonTypeInfoResolver[] s_types = [EngineJson.Default];
    private static readonly Lock s_adding = new();

    private static readonly JsonSerializerOptions Compact = CreateOptions(indented: false);
    private static readonly JsonSerializerOptions Indented = CreateOptions(indented: true);
    // For the player's own files: the usual damage of a hand edit reads as meant. Never for what
    // comes from a server.
    private static readonly JsonSerializerOptions Lenient = CreateOptions(indented: false, lenient: true);

    /// <summary>Adds the generated metadata of an assembly's record types (generated with public fields included).</summary>
    public static void AddTypes(IJsonTypeInfoResolver types)
    {
        ArgumentNullException.ThrowIfNull(types);
        lock (s_adding)
            s_types = [.. s_types, types];
    }

    public static string ToJson<T>(T value, bool indented = false) =>
        JsonSerializer.Serialize(value, InfoOf<T>(indented ? Indented : Compact));

    private static readonly JsonWriterOptions CompactWriter = new() { Encoder = Compact.Encoder, Indented = false, SkipValidation = true };

    /// <summary>As <see cref="ToJsonUtf8"/>, into <paramref name="into"/>'s own room, which it reuses.</summary>
    internal static void WriteJsonUtf8(object value, RecordBuffer into)
    {
        var json = into.Json(CompactWriter);
        JsonSerializer.Serialize(json, value, Compact.GetTypeInfo(value.GetType()));
        json.Flush();
    }

    // By the value's own type: a record handed over as an object is written as what it is.
    internal static byte[] ToJsonUtf8<T>(T value, bool indented = false) =>
        JsonSerializer.SerializeToUtf8Bytes(value, (indented ? Indented : Compact).GetTypeInfo(value?.GetType() ?? typeof(T)));

    private static JsonTypeInfo<T> InfoOf<T>(JsonSerializerOptions options) => (JsonTypeInfo<T>)options.GetTypeInfo(typeof(T));

    /// <summary>
    /// False, with a short reason, for text that is not JSON, has trailing content, holds values
    /// of the wrong type, or is a bare null. A type the serializer cannot handle at all still throws.
    /// </summary>
    public static bool TryFromJson<T>(string json, [NotNullWhen(true)] out T? value, out string? error)
        where T : class
    {
        try
        {
            return Finish(JsonSerializer.Deserialize(json, InfoOf<T>(Compact)), out value, out error);
        }
        catch (JsonException e)
        {
            value = null;
            error = e.Message;
            return false;
        }
    }

    /// <summary>As <see cref="TryFromJson{T}(string, out T, out string)"/> for UTF-8 bytes; bad UTF-8 is an error too.</summary>
    internal static bool TryFromJsonUtf8<T>(ReadOnlySpan<byte> utf8, [NotNullWhen(true)] out T? value, out string? error, bool lenient = false)
        where T : class
    {
        // Editors on some systems add a byte order mark; the reader does not accept one.
        if (utf8.StartsWith(Encoding.UTF8.Preamble))
            utf8 = utf8[Encoding.UTF8.Preamble.Length..];
        try
        {
            return Finish(JsonSerializer.Deserialize(utf8, InfoOf<T>(lenient ? Lenient : Compact)), out value, out error);
        }
        catch (JsonException e)
        {
            value = null;
            error = e.Message;
            return false;
        }
    }

    /// <summary>As <see cref="TryFromJson{T}(string, out T, out string)"/> for a type known only when the program runs.</summary>
    public static bool TryFromJson(string json, Type type, [NotNullWhen(true)] out object? value, out string? error)
    {
        try
        {
            return Finish(JsonSerializer.Deserialize(json, Compact.GetTypeInfo(type)), out value, out error);
        }
        catch (JsonException e)
        {
            value = null;
            error = e.Message;
            return false;
        }
    }

    public static T FromJson<T>(string json) where T : class =>
        TryFromJson<T>(json, out var value, out var error) ? value : throw new FormatException(error);

    private static bool Finish<T>(T? parsed, [NotNullWhen(true)] out T? value, out string? error) where T : class
    {
        value = parsed;
        error = parsed is null ? "the JSON value is null" : null;
        return parsed is not null;
    }

    private static JsonSerializerOptions CreateOptions(bool indented, bool lenient = false)
    {
        var options = new JsonSerializerOptions
        {
            IncludeFields = true,
            WriteIndented = indented,
            PropertyNameCaseInsensitive = false,
            // A NaN in a record must not make the whole save fail; read leniently, a number a hand
            // edit wrote as a string ("345") is still that number.
            NumberHandling = JsonNumberHandling.AllowNamedFloatingPointLiterals | (lenient ? JsonNumberHandling.AllowReadingFromString : 0),
            // The usual damage of a file edited by hand: a trailing comma, a comment.
            AllowTrailingCommas = lenient,
            ReadCommentHandling = lenient ? JsonCommentHandling.Skip : JsonCommentHandling.Disallow,
            TypeInfoResolver = new Registered().WithAddedModifier(KeepFieldsOnly),
        };
        options.MakeReadOnly();
        return options;
    }

    /// <summary>The contexts added so far, asked in turn.</summary>
    private sealed class Registered : IJsonTypeInfoResolver
    {
        public JsonTypeInfo? GetTypeInfo(Type type, JsonSerializerOptions options)
        {
            foreach (var types in Volatile.Read(ref s_types))
                if (types.GetTypeInfo(type, options) is { } info) return info;
            return null;
        }
    }

    // The generated metadata names each member's field or property (AttributeProvider), as reflection does.
    private static void KeepFieldsOnly(JsonTypeInfo info)
    {
        if (info.Kind != JsonTypeInfoKind.Object)
            return;
        for (var i = info.Properties.Count - 1; i >= 0; i--)
        {
            if (info.Properties[i].AttributeProvider is not FieldInfo)
                info.Properties.RemoveAt(i);
        }
    }
}

/// <summary>The engine's own stored types: the preferences and the animation data templates hold.</summary>
[JsonSourceGenerationOptions(IncludeFields = true, GenerationMode = JsonSourceGenerationMode.Metadata)]
[JsonSerializable(typeof(Dictionary<string, int>))]
[JsonSerializable(typeof(SortedDictionary<string, int>))]
[JsonSerializable(typeof(LayerAnimation))]
[JsonSerializable(typeof(List<LayerAnimation>))]
internal sealed partial class EngineJson : JsonSerializerContext;
