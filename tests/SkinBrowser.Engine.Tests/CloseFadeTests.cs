/*
 * Checks the opacity that CloseFade reports for a panel after it is hidden, next to what the scene
 * says about the panel. Time moves only as the test runs frames, and each opacity is asked for at
 * the scene clock's current real time.
 */
using SkinBrowser.Platform;
using SkinBrowser.Platform.Headless;
using SkinBrowser.Platform.UI;

namespace SkinBrowser.Tests.Platform;

/// <summary>A panel's closing look fades in the window only; the scene hides the panel at once.</summary>
[Collection("Scene")]
public sealed class CloseFadeTests
{
    [Fact]
    public void A_hidden_panel_fades_for_a_moment_while_the_scene_already_treats_it_as_gone()
    {
        SceneObject screen = null!, panel = null!;
        CloseFade fade = null!;
        using var host = new HeadlessHost(scene =>
        {
            var root = scene.CreateObject("canvas", null, RectNode.Fill());
            root.AddComponent<Canvas>();
            screen = scene.CreateObject("screen", root, RectNode.Fill());
            panel = scene.CreateObject("panel", screen, RectNode.Fill());
            panel.AddComponent<PanelElement>().RaycastTarget = true;
            fade = panel.AddComponent<CloseFade>();
        });
        host.Frame();
        var clock = host.Scene.Services.Clock;
        Assert.Equal(0, fade.OpacityAt(clock.RealTime));
        Assert.Contains(SceneDump.VisibleLines(host.Scene), line => line.StartsWith("panel ", StringComparison.Ordinal));

        panel.SetActive(false);
        Assert.False(panel.ActiveInHierarchy);
        Assert.DoesNotContain(SceneDump.VisibleLines(host.Scene), line => line.StartsWith("panel ", StringComparison.Ordinal));
        // Read before another frame runs, so this is the very start of the fade.
        var first = fade.OpacityAt(clock.RealTime);
        host.Frames(4);
        var later = fade.OpacityAt(clock.RealTime);
        Assert.Equal(1, first, 3);
        // Four frames must lower the opacity by at least 0.1 without finishing the fade.
        Assert.InRange(later, 0.01f, first - 0.1f);
        // A whole fade length on top of those four frames, so the end is surely passed.
        host.Seconds(CloseFade.Seconds);
        Assert.Equal(0, fade.OpacityAt(clock.RealTime));

        // Opened again, it is simply shown; hidden with its screen, it has no closing look of its own.
        panel.SetActive(true);
        Assert.Equal(0, fade.OpacityAt(clock.RealTime));
        // Only the parent is switched off here; the panel's own active flag stays on.
        screen.SetActive(false);
        Assert.Equal(0, fade.OpacityAt(clock.RealTime));
    }
}
