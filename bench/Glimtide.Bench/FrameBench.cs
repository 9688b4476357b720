using System.Numerics;
using BenchmarkDotNet.Attributes;
using Glimtide.Engine;
using Glimtide.Engine.Hosting;
using Glimtide.Engine.Tweens;
using Glimtide.Engine.UI;

namespace Glimtide.Bench;

/// <summary>A component with per-frame work, standing in for the game's own updates.</summary>
internal sealed class Spinner : Component
{
    protected internal override void Update() => Owner.LocalRotation += 90f * Clock.DeltaTime;
}

/// <summary>One headless frame over a scene of 1,000 active objects with 200 running tweens.</summary>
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
        // 100 rows of 9 cells: 1,000 objects with the rows.
        for (int i = 0; i < 100; i++)
        {
            var row = new SceneObject($"row-{i}", canvas);
            for (int j = 0; j < 9; j++)
            {
                var cell = new SceneObject($"cell-{i}-{j}", row);
                cell.AnchoredPosition = new Vector2(j * 100, i * 10);
                var image = cell.AddComponent<Image>();
                if (j == 0) cell.AddComponent<Spinner>();
                // Two looping tweens a row, 200 in all, so none runs out while measured.
                if (j == 1) cell.ScaleTo(1.2f, 0.5f).Loops(-1, LoopType.Yoyo);
                if (j == 2) image.FadeTo(0.3f, 0.7f).Loops(-1, LoopType.Yoyo);
            }
        }
        host.Frames(10);
        if (host.Tweens.ActiveCount != 200) throw new InvalidOperationException($"expected 200 tweens, have {host.Tweens.ActiveCount}");
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark]
    public void Frame() => host.RunFrame(HeadlessHost.Step);
}
