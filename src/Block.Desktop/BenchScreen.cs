using System.Globalization;
using System.Runtime;
using System.Runtime.InteropServices;
using Glimtide.Engine.Input;
using Glimtide.Engine.Raylib;
using Glimtide.Engine.UI;

namespace Glimtide.Desktop;

/// <summary>
/// --bench-screen: takes the real program to one screen as a player would get there, says when it
/// is still, and reports what holds memory when asked (SIGUSR1; SIGUSR2 after a full collection), so a bench outside the process
/// measures resident memory and idle CPU of exactly what a player runs.
/// </summary>
internal sealed class BenchScreen : IDisposable
{
    /// <summary>Linux's SIGUSR1 asks for the memory report; SIGUSR2 for it after a full compacting collection.</summary>
    private const int SigUsr1 = 10, SigUsr2 = 12;

    private readonly RaylibHost host;
    private readonly string screen;
    private readonly TextWriter output;
    private readonly PosixSignalRegistration? signal, collectSignal;
    private volatile bool reportAsked, collectAsked;
    private Step step;
    private double stepAt;
    private int wheelFrames;

    private enum Step { Loading, Opening, Scrolling, Settling, Settled }

    public BenchScreen(RaylibHost host, string screen, TextWriter output)
    {
        this.host = host;
        this.screen = screen;
        this.output = output;
        if (!OperatingSystem.IsLinux()) return;
        signal = PosixSignalRegistration.Create((PosixSignal)SigUsr1, c =>
        {
            c.Cancel = true;
            reportAsked = true;
        });
        collectSignal = PosixSignalRegistration.Create((PosixSignal)SigUsr2, c =>
        {
            c.Cancel = true;
            collectAsked = true;
        });
    }

    public void AfterFrame()
    {
        if (reportAsked)
        {
            reportAsked = false;
            Say("memory " + MemoryReport(host));
        }
        if (collectAsked)
        {
            // What of the heap is live: an idle game allocates nothing, so garbage of the start can sit there for good.
            collectAsked = false;
            GCSettings.LargeObjectHeapCompactionMode = GCLargeObjectHeapCompactionMode.CompactOnce;
            GC.Collect(2, GCCollectionMode.Forced, blocking: true, compacting: true);
            Say("memory after a full collection " + MemoryReport(host));
        }
        double now = host.Clock.RealTime;
        switch (step)
        {
            case Step.Loading:
                if (!RunDirector.PastLoadingBar(host)) return;
                Open();
                (step, stepAt) = (Step.Opening, now);
                break;
            case Step.Opening:
                // A scene load is carried out at the end of a frame; the album waits for its first photos.
                if (!Opened()) return;
                (step, stepAt) = (screen == "album" ? Step.Scrolling : Step.Settling, now);
                break;
            case Step.Scrolling:
                var scroll = MainUI_System.Ins!.AlbumUI!.wholeView!.GetComponent<ScrollContent>()!;
                if (scroll.VerticalNormalizedPosition <= 0.0001f)
                {
                    (step, stepAt) = (Step.Settling, now);
                    break;
                }
                // A notch every other frame, over the middle of the window: a wheel turned briskly.
                if (wheelFrames++ % 2 == 0) host.QueuePointer(new PointerInput(PointerAction.Wheel, host.Camera.ScreenSize / 2, -1));
                break;
            case Step.Settling:
                // The deal's tweens and the photos that came into view last have finished.
                if (now - stepAt < 3 || !Opened()) return;
                step = Step.Settled;
                Say($"settled on {screen} after {now:F1} s");
                break;
        }
    }

    private void Open()
    {
        switch (screen)
        {
            case "level": host.Scenes.Load(GlimtideGame.GameSceneName); break;
            case "classic": host.Scenes.Load(GlimtideGame.ClassicSceneName); break;
            case "album":
                var data = BlockData.Instance;
                foreach (var photo in data.RoleDatas.Concat(data.AdRoleDatas).Concat(data.SpecialDatas)) photo.Unlocked = true;
                MainUI_System.Ins!.AlbumUI!.Show();
                break;
        }
    }

    private bool Opened() => screen switch
    {
        "level" => host.Scenes.ActiveSceneName == GlimtideGame.GameSceneName,
        "classic" => host.Scenes.ActiveSceneName == GlimtideGame.ClassicSceneName,
        "album" => AlbumPhotosArrived(),
        _ => true,
    };

    /// <summary>The album is open and every photo in view has come (or the wait is given up after a minute).</summary>
    private bool AlbumPhotosArrived()
    {
        var album = MainUI_System.Ins?.AlbumUI;
        if (album is not { IsShown: true }) return false;
        var shown = album.wholeItems.Where(i => i.Owner.ActiveInHierarchy).ToList();
        return shown.Count > 0 && shown.All(i => i.icon.Sprite != i.placeholder) || host.Clock.RealTime - stepAt > 60;
    }

    private void Say(string line)
    {
        output.WriteLine("bench: " + line);
        output.Flush();
    }

    /// <summary>
    /// One line of name=value pairs, bytes unless named otherwise: the managed heap, the
    /// renderer's textures and fonts, the photo caches and the assemblies loaded.
    /// </summary>
    internal static string MemoryReport(RaylibHost host)
    {
        var gc = GC.GetGCMemoryInfo();
        var r = host.RendererMemory();
        var photos = host.FindObjectOfType<BlockSpriteLoader>()?.CacheFigures() ?? default;
        var assemblies = AppDomain.CurrentDomain.GetAssemblies();
        int aspNet = assemblies.Count(a => a.GetName().Name?.StartsWith("Microsoft.AspNetCore", StringComparison.Ordinal) == true);
        return string.Create(CultureInfo.InvariantCulture,
            // The GC's own figures are as its last collection left them; an idle game may have had none for minutes.
            $"gc_heap={GC.GetTotalMemory(forceFullCollection: false)} gc_heap_at_last_gc={gc.HeapSizeBytes} gc_committed={gc.TotalCommittedBytes} gc_fragmented={gc.FragmentedBytes} " +
            $"gc_allocated={GC.GetTotalAllocatedBytes()} gen0={GC.CollectionCount(0)} gen1={GC.CollectionCount(1)} gen2={GC.CollectionCount(2)} " +
            $"textures={r.Textures} texture_bytes={r.TextureBytes} cpu_pixel_bytes={r.CpuPixelBytes} " +
            $"font_rasters={r.FontRasters} font_atlas_bytes={r.FontAtlasBytes} glyph_image_bytes={r.GlyphImageBytes} " +
            $"whole_photos={photos.WholePhotos} thumbnails={photos.Thumbnails} encoded_photo_bytes={photos.EncodedBytes} " +
            $"assemblies={assemblies.Length} aspnet_assemblies={aspNet} jit_methods={JitInfo.GetCompiledMethodCount()} " +
            $"frames_run={host.FramesRun} frames_drawn={host.FramesDrawn}");
    }

    public void Dispose()
    {
        signal?.Dispose();
        collectSignal?.Dispose();
    }
}
