/*
 * Tests how a device opened on another thread ends up with exactly one owner. Start gets the
 * opening function and a failure callback; the caller then collects the result with TryTake or
 * gives up with Abandon. Where a test must act during the open, a gate event holds the opening
 * function back; otherwise HasEnded is polled first. The nested Device records the thread that
 * disposed it, which shows who closed it.
 */
namespace Glimtide.Engine.Raylib.Tests;

public class DeviceOpeningTests
{
    private sealed class Device : IDisposable
    {
        public int? DisposedOnThread;
        public readonly ManualResetEventSlim Disposed = new();

        public void Dispose()
        {
            // The thread id is stored before the event is set, so a test that has waited on
            // Disposed reads the final value.
            DisposedOnThread = Environment.CurrentManagedThreadId;
            Disposed.Set();
        }
    }

    [Fact]
    public void The_device_is_handed_over_once_and_only_after_its_open_returns()
    {
        using var release = new ManualResetEventSlim();
        var device = new Device();
        var opening = DeviceOpening<Device>.Start("test", () => { release.Wait(); return device; }, _ => { });

        Assert.False(opening.TryTake(out var early));
        Assert.Null(early);
        release.Set();
        Assert.True(SpinWait.SpinUntil(() => opening.HasEnded, TimeSpan.FromSeconds(30)));
        Assert.True(opening.TryTake(out var taken));
        Assert.Same(device, taken);
        Assert.False(opening.TryTake(out _));
        Assert.Null(opening.Abandon()); // the taker owns it now
        Assert.Null(device.DisposedOnThread);
    }

    [Fact]
    public void Given_up_while_opening_the_device_is_closed_by_the_opening_thread_and_never_handed_over()
    {
        using var release = new ManualResetEventSlim();
        var device = new Device();
        int openingThread = 0;
        var opening = DeviceOpening<Device>.Start("test", () => { openingThread = Environment.CurrentManagedThreadId; release.Wait(); return device; }, _ => { });

        // Null tells the caller that it has nothing to close: the open is still blocked, so
        // closing falls to the opening thread once the gate is released.
        Assert.Null(opening.Abandon());
        release.Set();
        Assert.True(device.Disposed.Wait(TimeSpan.FromSeconds(30)));
        Assert.Equal(openingThread, device.DisposedOnThread);
        Assert.NotEqual(Environment.CurrentManagedThreadId, device.DisposedOnThread);
        Assert.False(opening.TryTake(out _));
    }

    [Fact]
    public void Given_up_after_opening_the_device_comes_back_to_be_closed_and_a_failure_is_told()
    {
        var device = new Device();
        var opening = DeviceOpening<Device>.Start("test", () => device, _ => { });
        Assert.True(SpinWait.SpinUntil(() => opening.HasEnded, TimeSpan.FromSeconds(30)));
        Assert.Same(device, opening.Abandon());
        Assert.False(opening.TryTake(out _));
        Assert.Null(device.DisposedOnThread); // the caller closes what came back

        using var told = new ManualResetEventSlim();
        Exception? failure = null;
        var failing = DeviceOpening<Device>.Start("test", () => throw new InvalidOperationException("no card"), e => { failure = e; told.Set(); });
        Assert.True(told.Wait(TimeSpan.FromSeconds(30)));
        Assert.Equal("no card", failure!.Message);
        Assert.True(SpinWait.SpinUntil(() => failing.HasEnded, TimeSpan.FromSeconds(30)));
        // True with a null device reports an open that ended in failure, whereas false means there
        // is nothing to collect.
        Assert.True(failing.TryTake(out var none));
        Assert.Null(none);
    }
}
