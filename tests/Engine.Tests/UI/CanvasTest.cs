using Glimtide.Engine.Hosting;
using Glimtide.Engine.UI;

namespace Glimtide.Engine.Tests.UI;

/// <summary>A booted headless host over a temporary folder with one canvas: what every widget test builds on.</summary>
public abstract class CanvasTest : IDisposable
{
    protected readonly HeadlessHost host = HeadlessHost.CreateTemporary();
    protected readonly SceneObject canvas;

    protected CanvasTest()
    {
        host.BootEmpty();
        canvas = Canvas.Create(host);
    }

    public void Dispose()
    {
        host.Dispose();
        GC.SuppressFinalize(this);
    }
}
