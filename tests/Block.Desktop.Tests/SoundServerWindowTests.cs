using System.Net;
using System.Net.Sockets;
using System.Runtime.InteropServices;

namespace Glimtide.Desktop.Tests;

/// <summary>A sound server that takes the connection and never answers, under a real window.</summary>
[Trait("Category", "Window")]
public sealed class SoundServerWindowTests : IDisposable
{
    private readonly string dataDir = Path.Combine(Path.GetTempPath(), "glimtide-sound-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(dataDir, recursive: true); }
        catch (IOException) { }
    }

    private static bool HavePulseClient()
    {
        if (!NativeLibrary.TryLoad("libpulse.so.0", out var handle)) return false;
        NativeLibrary.Free(handle);
        return true;
    }

    [SkippableFact]
    public void A_silent_sound_server_does_not_hold_up_the_first_frames()
    {
        Skip.IfNot(VirtualDisplay.ServerPath != null, "Xvfb is needed for a window");
        // Without the PulseAudio client library the sound device never asks the server.
        Skip.IfNot(HavePulseClient(), "libpulse0 is not installed: the sound device would not try the server");
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        int port = ((IPEndPoint)listener.LocalEndpoint).Port;
        var accepted = listener.AcceptSocketAsync();
        var shot = Path.Combine(dataDir, "shot.png");

        using var display = VirtualDisplay.Start();
        using var game = RunningGame.Start(display, new Dictionary<string, string?> { ["PULSE_SERVER"] = $"tcp:127.0.0.1:{port}" },
            ["--data-dir", dataDir, "--screenshot", shot, "--screenshot-at", "0.3", .. DrawnContent.CacheSwitch]);
        game.WaitForLine("screenshot saved", timeoutSeconds: 90);

        Assert.True(accepted.IsCompletedSuccessfully, "the sound device never asked the server:\n" + game.Stderr);
        using var client = accepted.Result;
        // The first frame did not wait for the sound device: its outcome, whenever the client gives up
        // or gets through, is heard after the first frame (an open on the game thread came before it).
        var lines = game.Stderr.Split('\n');
        int firstFrame = Array.FindIndex(lines, l => l.Contains("first frame drawn", StringComparison.Ordinal));
        int outcome = Array.FindIndex(lines, l => l.Contains("no sound device", StringComparison.Ordinal) || l.Contains("sound device open", StringComparison.Ordinal)
            || l.Contains("sound device failed", StringComparison.Ordinal));
        Assert.True(firstFrame >= 0, game.Stderr);
        Assert.True(outcome < 0 || outcome > firstFrame, "the first frame waited for the sound device:\n" + game.Stderr);
        Assert.Equal(0, game.WaitForExit());
        Assert.True(File.Exists(shot));
    }
}
