/*
 * Supplies generated JSON metadata for the tests' record types and registers it with JsonFields.
 */
using System.Runtime.CompilerServices;
using System.Text.Json.Serialization;
using Glimtide.Engine.Storage;

namespace Glimtide.Engine.Tests.Storage;

/// <summary>The tests' own record types, generated as the game's are.</summary>
[JsonSourceGenerationOptions(IncludeFields = true, GenerationMode = JsonSourceGenerationMode.Metadata)]
[JsonSerializable(typeof(Record))]
[JsonSerializable(typeof(RecordWriterTests.Counter))]
internal sealed partial class TestJson : JsonSerializerContext
{
    /// <summary>
    /// The runtime calls this before other code in the assembly runs, so no test has to register
    /// anything.
    /// </summary>
    [ModuleInitializer]
    internal static void AddToStore() => JsonFields.AddTypes(Default);
}
