/*
 * Measures time and allocation of one headless frame over an unchanging scene: setup builds the
 * host once, each benchmark call advances it by one frame, and cleanup disposes it.
 */
using SkinBrowser.Tests;
using System.Numerics;
using BenchmarkDotNet.Attributes;
using SkinBrowser.Platform;
using SkinBrowser.Platform.Headless;
using SkinBrowser.Platform.UI;

namespace SkinBrowser.Benchmarks;

/// <summary>A steady frame of a static scene of 200 objects: the frame loop itself should allocate nothing.</summary>
[MemoryDiagnoser]
public class FrameBenchmark
{
    private HeadlessHost _host = null!;

    [GlobalSetup]
    public void Setup()
    {
        _host = DesktopHost.New(scene =>
        {
            var root = scene.CreateObject("canvas", null, RectNode.Fill());
            root.AddComponent<Canvas>();
            // 40 panels plus 40 × 4 labels make the 200 objects; the canvas above them is one
            // more.
            for (var i = 0; i < 40; i++)
            {
                var panel = scene.CreateObject("panel" + i, root, RectNode.At(Vector2.Zero, new Vector2(i * 10, i * 20), new Vector2(100, 40)));
                panel.AddComponent<PanelElement>();
                for (var j = 0; j < 4; j++)
                {
                    var child = scene.CreateObject($"label{i}.{j}", panel, RectNode.Fill(j, j, j, j));
                    child.AddComponent<TextElement>().Text = "label";
                }
            }
        });
        // Runs first-frame work here, outside the measured calls, then drops the times these
        // frames recorded.
        _host.Frames(10);
        _host.Engine.TakeFrameTimes();
    }

    [Benchmark]
    public void SteadyFrame()
    {
        _host.Frame();
        // The engine records a time per frame, so clearing past 1000 entries keeps that list from
        // growing throughout the run.
        if (_host.Engine.FrameTimes.Count > 1000)
        {
            _host.Engine.ResetFrameTimes();
        }
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();
}
