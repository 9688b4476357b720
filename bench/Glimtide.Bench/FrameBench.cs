using System.Numerics;
using BenchmarkDotNet.Attributes;
using Glimtide.Engine;
using Glimtide.Engine.Hosting;
using Glimtide.Engine.UI;

namespace Glimtide.Bench;

/// <summary>A component with per-frame work, standing in for the game's own updates.</summary>
internal sealed class Spinner : Component
{
    protected internal override void Update() => Owner.LocalRotation += 90f * Clock.DeltaTime;
}

/// <summary>One headless frame over a scene of 1,000 active objects.</summary>
[MemoryDiagnoser]
public class FrameBench
{
    private HeadlessHost host = null!;

    [GlobalSetup]
    public void Setup()
    {
        host = HeadlessHost.CreateTemporary(rethrow: false);
        host.BootEmpty();
        var canvas = Canvas.Create(host);
        for (int i = 0; i < 100; i++)
        {
            var row = new SceneObject($"row-{i}", canvas);
            for (int j = 0; j < 9; j++)
            {
                var cell = new SceneObject($"cell-{i}-{j}", row);
                cell.AnchoredPosition = new Vector2(j * 100, i * 10);
                cell.AddComponent<Image>();
                if (j == 0) cell.AddComponent<Spinner>();
            }
        }
        host.Frames(10);
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark]
    public void Frame() => host.RunFrame(HeadlessHost.Step);
}
