using System.Diagnostics.CodeAnalysis;
using System.Runtime.CompilerServices;
using System.Text.Json.Serialization;
using Glimtide.Engine.Storage;

namespace Glimtide;

/// <summary>
/// Every record the game stores or reads, with its JSON generated at build time: a trimmed build has no
/// reflection-based serializer to fall back on.
/// </summary>
[JsonSourceGenerationOptions(IncludeFields = true, GenerationMode = JsonSourceGenerationMode.Metadata)]
[JsonSerializable(typeof(BlockData))]
[JsonSerializable(typeof(LevelInProgress))]
[JsonSerializable(typeof(ClassicInProgress))]
[JsonSerializable(typeof(ClassicScores))]
[JsonSerializable(typeof(BlockADInfo))]
internal sealed partial class BlockJson : JsonSerializerContext
{
    // Before any record type of this assembly is touched, so no read or write can come first.
    [ModuleInitializer]
    [SuppressMessage("Usage", "CA2255", Justification = "Registers generated metadata for the store, the setup the attribute is meant for.")]
    internal static void AddToStore() => JsonFields.AddTypes(Default);
}
