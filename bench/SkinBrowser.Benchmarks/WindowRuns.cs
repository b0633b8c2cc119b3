/*
 * Measures the real-window backend in two ways, picked by the arguments. One run replaces images
 * and 3D viewports on a live scene and prints how the backend's count of live textures moves; the
 * other times frames of a grid of viewports. Both build their scene in a callback, run some frames
 * so that start-up stays out of the figures, and share the helpers that make viewports and images.
 * Stages of the texture run follow one another on one host, so each starts from the textures the
 * last one left.
 */
using SkinBrowser.Tests;
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using SkinBrowser.Platform;
using SkinBrowser.Platform.Desktop;
using SkinBrowser.Platform.Graphics3D;
using SkinBrowser.Platform.Headless;
using SkinBrowser.Platform.UI;

namespace SkinBrowser.Benchmarks;

/// <summary>
/// Measurements that need the real window (run under a display, e.g. <c>xvfb-run -a</c>), printed as plain
/// lines: GPU textures over a thousand image replacements, and frame times of a screen of 3D viewports.
/// </summary>
public static class WindowRuns
{
    /// <summary>
    /// Returns false for arguments it does not know, so the caller can try the next run. "window
    /// textures" must stand alone, while "window viewports" takes an optional count, 10 if absent;
    /// a count that is not a whole number throws.
    /// </summary>
    public static bool TryRun(string[] args)
    {
        switch (args)
        {
            case ["window", "textures"]:
                TextureChurn();
                return true;
            case ["window", "viewports", ..]:
                ViewportFrames(args.Length > 2 ? int.Parse(args[2], CultureInfo.InvariantCulture) : 10);
                return true;
            default:
                return false;
        }
    }

    /// <summary>Replaces the image of a shown element 1,000 times and follows the number of live textures.</summary>
    private static void TextureChurn()
    {
        // Both are filled in by the scene callback below, and the loops after it use them, so the
        // scene must be built before the first frame is run.
        ImageElement element = null!;
        Viewport3D viewport = null!;
        var backend = new RaylibBackend(new RaylibBackendOptions { TargetFps = 0 });
        using var host = DesktopHost.New(scene =>
        {
            var root = scene.CreateObject("canvas", null, RectNode.Fill());
            root.AddComponent<Canvas>();
            element = scene.CreateObject("shown", root, RectNode.At(new Vector2(0.5f, 0), new Vector2(0, 40), new Vector2(256, 256))).AddComponent<ImageElement>();
            element.Image = Skin(0);
            viewport = AddViewport(scene, root, new Vector2(0.5f, 1), new Vector2(0, -40), 400);
        }, new HeadlessHostOptions { Backend = backend });
        host.Frames(10);
        var start = backend.LiveTextures;
        var heapStart = Heap();
        var peak = start;
        for (var i = 1; i <= 1000; i++)
        {
            element.Image = Skin(i);
            host.Frame();
            // Sampled after every frame, because a rise that falls back before the loop ends would
            // not show in the final count.
            peak = Math.Max(peak, backend.LiveTextures);
        }
        var afterLoop = backend.LiveTextures;
        // Runs ten frames beyond the cache's idle limit without a new image, so textures unused
        // since the loop have passed that limit when counted.
        host.Frames(TextureCache.IdleFrames + 10);
        var settled = backend.LiveTextures;
        Console.WriteLine($"replace a shown image 1000 times: textures start={start} peak={peak} after-1000={afterLoop} after-{TextureCache.IdleFrames + 10}-more-frames={settled}");

        var sameImage = element.Image!;
        for (var i = 0; i < 1000; i++)
        {
            // Walks the image row by row: i = 70 gives x = 6, y = 1. A thousand steps stay within
            // its 4,096 pixels, so none is written twice.
            sameImage.SetPixel(i % 64, i / 64 % 64, new Rgba32((byte)i, 0, 0));
            sameImage.Apply();
            host.Frame();
        }
        Console.WriteLine($"change and apply the same image 1000 times: textures={backend.LiveTextures}");

        // Without waiting out the idle frames: once the collector has taken the images, the next frame lets go.
        for (var i = 0; i < 100; i++)
        {
            element.Image = Skin(i);
            host.Frame();
        }
        var beforeCollect = backend.LiveTextures;
        GC.Collect();
        GC.WaitForPendingFinalizers();
        host.Frame();
        Console.WriteLine($"100 replacements, then a collection and one frame: textures {beforeCollect} -> {backend.LiveTextures}");

        var textures = backend.LiveTextures;
        for (var i = 0; i < 100; i++)
        {
            // The parent has to be read before the viewport's object is destroyed, as the
            // replacement goes under the same canvas.
            var parent = viewport.Owner.Parent!;
            host.Scene.Destroy(viewport.Owner);
            viewport = AddViewport(host.Scene, parent, new Vector2(0.5f, 1), new Vector2(0, -40), 400);
            host.Frame();
        }
        Console.WriteLine($"replace the 3D viewport 100 times: textures {textures} -> {backend.LiveTextures}");
        Console.WriteLine($"managed heap after a collection: {heapStart / 1024} KiB at the start, {Heap() / 1024} KiB at the end");
    }

    /// <summary>Unpaced frames of a window with <paramref name="count"/> turning textured boxes, each in its own viewport.</summary>
    private static void ViewportFrames(int count)
    {
        var backend = new RaylibBackend(new RaylibBackendOptions { TargetFps = 0 });
        using var host = DesktopHost.New(scene =>
        {
            var root = scene.CreateObject("canvas", null, RectNode.Fill());
            root.AddComponent<Canvas>();
            var columns = count <= 4 ? 2 : 3;
            var cell = 540f / columns;
            for (var i = 0; i < count; i++)
            {
                // The integer division picks the row before scaling. With 10 viewports there are 3
                // columns of 180, so i = 7 is column 1, row 2, centred at (270, 450).
                var offset = new Vector2(i % columns * cell + cell / 2, i / columns * cell + cell / 2);
                AddViewport(scene, root, Vector2.Zero, offset, cell - 10);
            }
        }, new HeadlessHostOptions { Backend = backend });
        host.Frames(30);
        var times = new double[600];
        var watch = new Stopwatch();
        for (var i = 0; i < times.Length; i++)
        {
            watch.Restart();
            host.Frame();
            times[i] = watch.Elapsed.TotalMilliseconds;
        }
        // Sorting lets the percentiles be read by index: of 600 times, the median is entry 300,
        // p99 entry 594 and the maximum entry 599.
        Array.Sort(times);
        var median = times[times.Length / 2];
        // VmHWM is Linux's high-water mark for the whole process, so the memory printed covers
        // start-up as well as the timed frames.
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{count} viewports at 540x960, {times.Length} unpaced frames: median {median:0.00} ms ({1000 / median:0} fps), p99 {times[(int)(times.Length * 0.99)]:0.00} ms, max {times[^1]:0.00} ms; " +
            $"peak resident memory {PageTurnRuns.ResidentKiB("VmHWM:") / 1024} MiB"));
    }

    private static Viewport3D AddViewport(Scene scene, SceneObject parent, Vector2 anchor, Vector2 offset, float size)
    {
        // An anchor in the lower half sets the viewport by its bottom edge, so an offset of -40
        // leaves a margin there; otherwise the offset places its centre, as the grid needs.
        var obj = scene.CreateObject("viewport", parent, RectNode.At(anchor, offset, new Vector2(size), new Vector2(0.5f, anchor.Y > 0.5f ? 1 : 0.5f)));
        var viewport = obj.AddComponent<Viewport3D>();
        viewport.CameraPosition = new Vector3(0, 0, 40);
        viewport.CameraTarget = Vector3.Zero;
        viewport.Background = Rgba.FromHex(0x1F2030);
        var box = scene.CreateObject("box", obj);
        var renderer = box.AddComponent<MeshRenderer>();
        renderer.Mesh = Scenes.DemoScene.Cube(12);
        renderer.Material.MainImage = Skin(1);
        box.Transform.LocalEulerAngles = new Vector3(25, 30, 0);
        return viewport;
    }

    /// <summary>
    /// Makes a new image on every call, even for a repeated seed, which is what lets the loops
    /// count replacements. The byte casts wrap, so seed 7 gives red 259 - 256 = 3, and colours
    /// repeat every 256 seeds.
    /// </summary>
    private static PixelImage Skin(int seed)
    {
        var image = new PixelImage(64, 64) { Filter = ImageFilter.Point };
        image.Fill(new Rgba32((byte)(seed * 37), (byte)(seed * 11), (byte)(255 - seed)));
        image.Apply();
        return image;
    }

    private static long Heap()
    {
        // Finalizers run between two collections, so that memory they release is gone before the
        // total is read.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        return GC.GetTotalMemory(true);
    }
}
