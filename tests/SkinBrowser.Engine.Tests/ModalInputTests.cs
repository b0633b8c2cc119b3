/*
 * Builds small scenes in a HeadlessHost and drives them with taps and keys to check who receives
 * input and in what order the root objects lie. TapReader stands for a screen that reads raw
 * input, and its list shows what buttons and the modal layer left over. The second test rebuilds
 * the scene by a reload and checks that a kept overlay still comes last among the roots.
 */
using System.Numerics;
using SkinBrowser.Platform;
using SkinBrowser.Platform.Headless;
using SkinBrowser.Platform.UI;

namespace SkinBrowser.Tests.Platform;

/// <summary>Taps and keys reach the topmost taker only; overlays stay above a scene rebuilt by a reload.</summary>
[Collection("Scene")]
public sealed class ModalInputTests
{
    /// <summary>Reads the frame's tap and keys the way a "tap anywhere" screen does.</summary>
    private sealed class TapReader : Component
    {
        public List<string> Seen { get; } = [];

        /// <summary>
        /// TapBegan is a flag, so a frame adds at most one "tap", followed by the keys pressed in
        /// that frame.
        /// </summary>
        protected override void OnFrame()
        {
            if (Input.TapBegan)
            {
                Seen.Add("tap");
            }
            foreach (var key in Input.KeysPressed)
            {
                Seen.Add(key.ToString());
            }
        }
    }

    private static SceneObject Canvas(Scene scene, string name)
    {
        var root = scene.CreateObject(name, null, RectNode.Fill());
        root.AddComponent<Canvas>();
        return root;
    }

    [Fact]
    public void A_button_takes_its_tap_and_a_modal_layer_takes_every_tap_and_key_beneath_it()
    {
        var pressed = new List<string>();
        // The scene callback runs before the HeadlessHost constructor returns, so both variables
        // are set by the first frame.
        TapReader reader = null!;
        ModalLayer modal = null!;
        using var host = new HeadlessHost(scene =>
        {
            var root = Canvas(scene, "canvas");
            reader = root.AddComponent<TapReader>();
            // The areas don't overlap: "below" spans (0,0)-(100,100), "card" (150,150)-(250,250)
            // and "ok" (300,300)-(400,400). The coordinates of each tap therefore pick one target.
            var below = scene.CreateObject("below", root, RectNode.At(Vector2.Zero, Vector2.Zero, new Vector2(100, 100)));
            below.AddComponent<ButtonElement>().AddHandler(() => pressed.Add("below"));
            var dialog = scene.CreateObject("dialog", root, RectNode.Fill());
            dialog.SetActive(false);
            modal = dialog.AddComponent<ModalLayer>();
            var ok = scene.CreateObject("ok", dialog, RectNode.At(Vector2.Zero, new Vector2(300, 300), new Vector2(100, 100)));
            ok.AddComponent<ButtonElement>().AddHandler(() => pressed.Add("ok"));
            var card = scene.CreateObject("card", dialog, RectNode.At(Vector2.Zero, new Vector2(150, 150), new Vector2(100, 100)));
            card.AddComponent<PanelElement>().RaycastTarget = true;
        });
        host.Frame();

        host.Tap(50, 50);
        // Nothing lies at (400, 50), so this tap is left for the reader, while the one at (50, 50)
        // was used up by the button.
        host.Tap(400, 50);
        Assert.Equal(["below"], pressed);
        Assert.Equal(["tap"], reader.Seen);

        host.Find("dialog").SetActive(true);
        reader.Seen.Clear();
        host.Tap(50, 50);
        // A click by name is held back by the dialog as well, and leaves the log line checked at
        // the end.
        host.Click("below");
        host.Services.Input.PressKey(Key.Escape);
        host.Frame();
        Assert.True(modal.KeyPressed(Key.Escape));
        host.Tap(350, 350);
        // The key lasted for one frame only; the tap has since run another.
        Assert.False(modal.KeyPressed(Key.Escape));
        // A tap on the dialog's own card is the dialog's too.
        host.Tap(200, 200);
        Assert.Equal(["below", "ok"], pressed);
        Assert.Empty(reader.Seen);
        Assert.Contains(host.Log.Lines, l => l.Message.Contains("'below' lies under 'dialog'", StringComparison.Ordinal));

        host.Find("dialog").SetActive(false);
        // The same key now reaches the reader, so its earlier silence came from the open dialog.
        host.PressKey(Key.Escape);
        Assert.Equal(["Escape"], reader.Seen);
    }

    [Fact]
    public void An_overlay_kept_across_a_reload_stays_above_the_rebuilt_scene()
    {
        var loads = 0;
        using var host = new HeadlessHost(scene =>
        {
            // The callback runs again on a reload. Only the first run makes the overlay, or the
            // second would add another.
            loads++;
            if (loads == 1)
            {
                var overlay = Canvas(scene, "overlay");
                // The overlay is created before the page yet listed after it, because of this
                // flag.
                overlay.StaysOnTop = true;
                scene.KeepAcrossReloads(overlay);
            }
            Canvas(scene, "page" + loads);
        });
        Assert.Equal(["page1", "overlay"], host.Scene.Roots.Select(r => r.Name));
        host.Scene.RequestReload();
        host.Frame();
        Assert.Equal(["page2", "overlay"], host.Scene.Roots.Select(r => r.Name));
    }
}
