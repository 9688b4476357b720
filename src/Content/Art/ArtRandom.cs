namespace Glimtide.Content.Art;

/// <summary>
/// A small seeded generator of our own, so a photo's choices stay the same on every runtime and
/// machine (the library's seeded generator makes no such promise across versions).
/// </summary>
internal struct ArtRandom(ulong seed)
{
    private ulong _state = seed;

    /// <summary>The seed of one photo: its type and number mixed so neighbours share nothing.</summary>
    public static ArtRandom ForPhoto(int photoType, int number) =>
        new(Mix(0x6A09E667F3BCC909UL ^ ((ulong)(uint)photoType << 32 | (uint)number)));

    public ulong NextUInt64() => Mix(_state += 0x9E3779B97F4A7C15UL);

    /// <summary>A float in [0, 1).</summary>
    public float Float() => (NextUInt64() >> 40) / (float)(1 << 24);

    public float Range(float min, float max) => min + (max - min) * Float();

    /// <summary>An integer in [min, max).</summary>
    public int Next(int min, int max) => min + (int)(NextUInt64() % (ulong)(max - min));

    public bool Chance(float p) => Float() < p;

    public T Pick<T>(IReadOnlyList<T> items) => items[Next(0, items.Count)];

    private static ulong Mix(ulong z)
    {
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }
}
