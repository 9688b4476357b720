/*
 * Plays audio sources through raylib and encodes clips to WAV bytes in memory for it to load.
 * TryOpen hands out a device only when raylib reports one ready; after that, Play stops the
 * source's earlier voice and starts either a one-shot from a shared slot or a music stream of its
 * own. The voices map ties a source to what it is sounding, and the clips map keeps loaded
 * one-shot sounds until Dispose. Update must run regularly, or streams get no new samples. Release
 * undoes either kind of voice.
 */
using System.Buffers.Binary;
using System.Runtime.InteropServices;
using Glimtide.Engine.Audio;
using Glimtide.Engine.Diagnostics;
using Raylib_cs;

namespace Glimtide.Engine.Raylib;

/// <summary>
/// Plays audio sources through raylib. One-shots use a sound per clip, with aliases so the same
/// clip can sound several times at once; loops stream the clip as music, which wraps without a gap.
/// </summary>
public sealed class RaylibAudioDevice : IAudioDevice, IDisposable
{
    /// <summary>
    /// One raylib sound, able to serve one voice at a time. The first slot of a clip holds the
    /// samples and later ones are aliases of it.
    /// </summary>
    private sealed class Slot
    {
        public Sound Sound;
        public bool IsAlias;
        /// <summary>
        /// Points back at the voice that last took the slot. A one-shot that simply ends leaves
        /// this link in place until the source is stopped or the slot is taken again.
        /// </summary>
        public Voice? Owner;
    }

    private sealed class ClipSounds
    {
        public required byte[] Wav;
        /// <summary>
        /// Stays empty when the clip failed to load, which marks the failure so that loading is not
        /// tried again.
        /// </summary>
        public readonly List<Slot> Slots = new();
    }

    private sealed class Voice
    {
        /// <summary>
        /// Becomes null when another voice takes the slot over, so this voice can no longer stop or
        /// change a sound that isn't its own.
        /// </summary>
        public Slot? Slot;
        public Music Music;
        /// <summary>
        /// Unmanaged copy of the WAV, owned by this voice and freed in Release.
        /// </summary>
        public unsafe byte* MusicData;
        public bool IsMusic;
    }

    private readonly ILog log;
    private readonly Dictionary<AudioClip, ClipSounds> clips = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<AudioSource, Voice> voices = new(ReferenceEqualityComparer.Instance);
    /// <summary>
    /// Streams to stop after the walk in Update, so that voices is not changed while it is
    /// enumerated; kept as a field to reuse the list.
    /// </summary>
    private readonly List<AudioSource> finished = new();
    private bool disposed;

    private RaylibAudioDevice(ILog log) => this.log = log;

    /// <summary>Opens the sound device, or returns null (after one log line) when there is none.</summary>
    public static RaylibAudioDevice? TryOpen(ILog log)
    {
        // With no sound card, ALSA's lines and raylib's come to one line of ours.
        NativeMessages.Muted = true;
        using (StderrMuted.OnLinux())
            Raylib_cs.Raylib.InitAudioDevice();
        NativeMessages.Muted = false;
        if (!Raylib_cs.Raylib.IsAudioDeviceReady())
        {
            log.Info("no sound device: running silently");
            return null;
        }
        return new RaylibAudioDevice(log);
    }

    public int ClipCount => clips.Count;

    public void Play(AudioSource source)
    {
        if (disposed || source.Clip == null) return;
        Stop(source);
        // A start that fails gives null and leaves no entry, so IsPlaying then answers false for
        // the source.
        var voice = source.Loop ? StartMusic(source) : StartSound(source);
        if (voice != null) voices[source] = voice;
    }

    public void Stop(AudioSource source)
    {
        if (!voices.Remove(source, out var voice)) return;
        Release(voice);
    }

    public void Refresh(AudioSource source)
    {
        if (!voices.TryGetValue(source, out var voice)) return;
        if (source.Loop && !voice.IsMusic)
        {
            // A one-shot turned into a loop: start it over as a stream that wraps.
            Play(source);
            return;
        }
        if (voice.IsMusic)
        {
            // Switching the loop off does not cut the stream: it plays to its end, then Update
            // finds it stopped and releases it.
            voice.Music.Looping = source.Loop;
            Raylib_cs.Raylib.SetMusicVolume(voice.Music, Level(source));
        }
        else if (voice.Slot != null)
        {
            Raylib_cs.Raylib.SetSoundVolume(voice.Slot.Sound, Level(source));
        }
    }

    public bool IsPlaying(AudioSource source)
    {
        if (!voices.TryGetValue(source, out var voice)) return false;
        if (voice.IsMusic) return Raylib_cs.Raylib.IsMusicStreamPlaying(voice.Music);
        return voice.Slot != null && Raylib_cs.Raylib.IsSoundPlaying(voice.Slot.Sound);
    }

    /// <summary>Feeds the streams; called once a frame.</summary>
    public void Update()
    {
        finished.Clear();
        foreach (var (source, voice) in voices)
        {
            // One-shots need no feeding. An ended one keeps its entry in voices until its source
            // is stopped or played again.
            if (!voice.IsMusic) continue;
            if (Raylib_cs.Raylib.IsMusicStreamPlaying(voice.Music)) Raylib_cs.Raylib.UpdateMusicStream(voice.Music);
            else finished.Add(source);
        }
        // A stream that ran out (its loop was switched off) gives its memory back.
        foreach (var source in finished) Stop(source);
    }

    /// <summary>
    /// Muting only takes the volume to zero; the sound runs on and keeps its position.
    /// </summary>
    private static float Level(AudioSource source) => source.Mute ? 0f : source.Volume;

    private Voice? StartSound(AudioSource source)
    {
        var sounds = SoundsOf(source.Clip!);
        if (sounds == null) return null;
        var slot = FreeSlot(sounds);
        if (slot == null) return null;
        if (slot.Owner != null) slot.Owner.Slot = null; // its earlier source has finished with it
        var voice = new Voice { Slot = slot };
        slot.Owner = voice;
        // Set before playing, because a reused slot still has the volume of its previous voice.
        Raylib_cs.Raylib.SetSoundVolume(slot.Sound, Level(source));
        Raylib_cs.Raylib.PlaySound(slot.Sound);
        return voice;
    }

    private static Slot? FreeSlot(ClipSounds sounds)
    {
        foreach (var s in sounds.Slots)
            if (!Raylib_cs.Raylib.IsSoundPlaying(s.Sound)) return s;
        // A clip has at most 16 slots. With all 16 sounding, a 17th play takes the first slot and
        // restarts it, cutting off its earlier source. No slots at all means the clip did not
        // load.
        if (sounds.Slots.Count == 0 || sounds.Slots.Count >= 16) return sounds.Slots.Count == 0 ? null : sounds.Slots[0];
        var alias = new Slot { Sound = Raylib_cs.Raylib.LoadSoundAlias(sounds.Slots[0].Sound), IsAlias = true };
        sounds.Slots.Add(alias);
        return alias;
    }

    private ClipSounds? SoundsOf(AudioClip clip)
    {
        // May return an entry without slots from an earlier failure; FreeSlot then gives null, so
        // the warning is logged once per clip.
        if (clips.TryGetValue(clip, out var sounds)) return sounds;
        var wav = WavFile.Encode(clip.Samples, clip.SampleRate);
        sounds = new ClipSounds { Wav = wav };
        var wave = Raylib_cs.Raylib.LoadWaveFromMemory(".wav", wav);
        if (wave.SampleCount == 0)
        {
            log.Warning($"sound '{clip.Name}' could not be loaded");
        }
        else
        {
            // The sound gets its own copy of the samples, so the wave can be unloaded straight
            // away.
            sounds.Slots.Add(new Slot { Sound = Raylib_cs.Raylib.LoadSoundFromWave(wave) });
            Raylib_cs.Raylib.UnloadWave(wave);
        }
        clips[clip] = sounds;
        return sounds.Slots.Count > 0 ? sounds : null;
    }

    private unsafe Voice? StartMusic(AudioSource source)
    {
        var clip = source.Clip!;
        // Reuses the bytes if the clip was already loaded as a one-shot; otherwise they are
        // encoded for this start and not cached, so ClipCount does not grow.
        var wav = clips.TryGetValue(clip, out var known) ? known.Wav : WavFile.Encode(clip.Samples, clip.SampleRate);
        // The stream reads from this memory as it plays: it must not move, so it lives outside the managed heap.
        var data = (byte*)NativeMemory.Alloc((nuint)wav.Length);
        wav.CopyTo(new Span<byte>(data, wav.Length));
        using var type = new AnsiBuffer(".wav");
        var music = Raylib_cs.Raylib.LoadMusicStreamFromMemory(type.AsPointer(), data, wav.Length);
        if (music.FrameCount == 0)
        {
            NativeMemory.Free(data);
            log.Warning($"sound '{clip.Name}' could not be streamed");
            return null;
        }
        music.Looping = true;
        var voice = new Voice { IsMusic = true, Music = music, MusicData = data };
        Raylib_cs.Raylib.SetMusicVolume(music, Level(source));
        Raylib_cs.Raylib.PlayMusicStream(music);
        return voice;
    }

    private static unsafe void Release(Voice voice)
    {
        if (voice.IsMusic)
        {
            // The stream must be gone before its memory is freed, since it reads from there.
            Raylib_cs.Raylib.StopMusicStream(voice.Music);
            Raylib_cs.Raylib.UnloadMusicStream(voice.Music);
            NativeMemory.Free(voice.MusicData);
            voice.MusicData = null;
            // With this false and Slot null, a second Release of the same voice does nothing.
            voice.IsMusic = false;
        }
        else if (voice.Slot != null)
        {
            Raylib_cs.Raylib.StopSound(voice.Slot.Sound);
            voice.Slot.Owner = null;
            voice.Slot = null;
        }
    }

    public void Dispose()
    {
        if (disposed) return;
        // From here Play does nothing, and the emptied voices map turns the other calls on a
        // source into no-ops.
        disposed = true;
        foreach (var voice in voices.Values) Release(voice);
        voices.Clear();
        foreach (var sounds in clips.Values)
        {
            // Aliases first: they borrow the first sound's samples.
            for (int i = sounds.Slots.Count - 1; i >= 0; i--)
            {
                if (sounds.Slots[i].IsAlias) Raylib_cs.Raylib.UnloadSoundAlias(sounds.Slots[i].Sound);
                else Raylib_cs.Raylib.UnloadSound(sounds.Slots[i].Sound);
            }
        }
        clips.Clear();
        Raylib_cs.Raylib.CloseAudioDevice();
    }
}

/// <summary>Clips as 16-bit mono WAV files in memory, the form raylib loads sounds from.</summary>
internal static class WavFile
{
    public static byte[] Encode(float[] samples, int sampleRate)
    {
        // Two bytes a sample after a 44-byte header: 3 samples give 6 data bytes and a 50-byte
        // file.
        int dataBytes = samples.Length * 2;
        var bytes = new byte[44 + dataBytes];
        var span = bytes.AsSpan();
        "RIFF"u8.CopyTo(span);
        // The RIFF size leaves out the 8 bytes of its own tag and length: 36 + 6 = 42 for that
        // 50-byte file.
        BinaryPrimitives.WriteInt32LittleEndian(span[4..], 36 + dataBytes);
        "WAVE"u8.CopyTo(span[8..]);
        "fmt "u8.CopyTo(span[12..]);
        BinaryPrimitives.WriteInt32LittleEndian(span[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(span[20..], 1);          // PCM
        BinaryPrimitives.WriteInt16LittleEndian(span[22..], 1);          // mono
        BinaryPrimitives.WriteInt32LittleEndian(span[24..], sampleRate);
        BinaryPrimitives.WriteInt32LittleEndian(span[28..], sampleRate * 2);
        BinaryPrimitives.WriteInt16LittleEndian(span[32..], 2);          // block align
        BinaryPrimitives.WriteInt16LittleEndian(span[34..], 16);         // bits per sample
        "data"u8.CopyTo(span[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(span[40..], dataBytes);
        for (int i = 0; i < samples.Length; i++)
        {
            // Without the clamp, a sample of 1.5 would scale to about 49150, past the 32767 a
            // short can hold. Full scale is symmetric: -1 becomes -32767.
            float s = Math.Clamp(samples[i], -1f, 1f);
            BinaryPrimitives.WriteInt16LittleEndian(span[(44 + i * 2)..], (short)MathF.Round(s * 32767f));
        }
        return bytes;
    }
}
