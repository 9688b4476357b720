using System.Buffers;
using System.Text.Json;

namespace Glimtide.Engine.Storage;

/// <summary>
/// A record serialised into room of its own that the next snapshot reuses: a record kept at every
/// change costs no new array each time. Handed to a <see cref="RecordWriter"/>, it is the writer's
/// until <see cref="RecordWriter.IsHolding"/> says otherwise.
/// </summary>
public sealed class RecordBuffer : IBufferWriter<byte>
{
    private byte[] bytes = new byte[4096];
    private int length;
    private Utf8JsonWriter? json;

    /// <summary>The bytes written since the last <see cref="Clear"/>.</summary>
    public ReadOnlySpan<byte> Written => bytes.AsSpan(0, length);

    public void Clear() => length = 0;

    public void Advance(int count)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(count);
        if (length + count > bytes.Length) throw new InvalidOperationException("advanced past the room given");
        length += count;
    }

    public Memory<byte> GetMemory(int sizeHint = 0)
    {
        Grow(sizeHint);
        return bytes.AsMemory(length);
    }

    public Span<byte> GetSpan(int sizeHint = 0)
    {
        Grow(sizeHint);
        return bytes.AsSpan(length);
    }

    private void Grow(int sizeHint)
    {
        int wanted = length + Math.Max(sizeHint, 256);
        if (wanted > bytes.Length) Array.Resize(ref bytes, Math.Max(wanted, bytes.Length * 2));
    }

    /// <summary>The one JSON writer over this room, set back to its start.</summary>
    internal Utf8JsonWriter Json(JsonWriterOptions options)
    {
        Clear();
        if (json == null) json = new Utf8JsonWriter(this, options);
        else json.Reset(this);
        return json;
    }
}
