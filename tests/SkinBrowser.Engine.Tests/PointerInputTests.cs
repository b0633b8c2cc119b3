using System.Numerics;
using SkinBrowser.Platform;
using SkinBrowser.Platform.Graphics3D;
using SkinBrowser.Platform.Headless;
using SkinBrowser.Platform.UI;

namespace SkinBrowser.Tests.Platform;

/// <summary>
/// Presses and releases as a window delivers them: several within one frame each count, a button or figure acts
/// when let go where the press began, a press area makes a whole card pressable, and buttons show hover and hold.
/// </summary>
[Collection("Scene")]
public sealed class PointerInputTests
{
    private sealed class PressCounter : Component
    {
        public int Presses;

        protected internal override void OnPress() => Presses++;
    }

    private sealed class Board
    {
        public List<string> Pressed { get; } = [];

        public ButtonElement Next { get; set; } = null!;

        public PressCounter Figure { get; set; } = null!;
    }

    /// <summary>
    /// A button at (0,0)-(100,100), a dialog button that the first one opens at (300,300)-(400,400), and a card
    /// at (0,500)-(200,800) whose viewport shows a small box in its middle; the card is pressable as a whole.
    /// </summary>
    private static HeadlessHost Host(Board board, bool opensDialog = false) => new(scene =>
    {
        var root = scene.CreateObject("canvas", null, RectNode.Fill());
        root.AddComponent<Canvas>();
        var next = scene.CreateObject("next", root, RectNode.At(Vector2.Zero, Vector2.Zero, new Vector2(100, 100)));
        board.Next = next.AddComponent<ButtonElement>();
        var card = scene.CreateObject("card", root, RectNode.At(Vector2.Zero, new Vector2(0, 500), new Vector2(200, 300)));
        var viewport = scene.CreateObject("viewport", card, RectNode.Fill());
        var view = viewport.AddComponent<Viewport3D>();
        view.CameraPosition = new Vector3(0, 0, 40);
        view.CameraTarget = Vector3.Zero;
        var box = scene.CreateObject("box", viewport);
        box.AddComponent<BoxCollider>().Size = new Vector3(2);
        board.Figure = box.AddComponent<PressCounter>();
        card.AddComponent<PressArea>().Target = box;
        var dialog = scene.CreateObject("dialog", root, RectNode.Fill());
        dialog.SetActive(false);
        dialog.AddComponent<ModalLayer>();
        var ok = scene.CreateObject("ok", dialog, RectNode.At(Vector2.Zero, new Vector2(300, 300), new Vector2(100, 100)));
        ok.AddComponent<ButtonElement>().AddHandler(() => board.Pressed.Add("ok"));
        board.Next.AddHandler(() =>
        {
            board.Pressed.Add("next");
            if (opensDialog)
            {
                dialog.SetActive(true);
            }
        });
    });

    [Fact]
    public void Every_click_between_two_frames_counts_and_a_click_that_opens_a_dialog_sends_the_next_to_it()
    {
        var board = new Board();
        using (var host = Host(board))
        {
            host.Frame();
            for (var i = 0; i < 3; i++)
            {
                host.Services.Input.Tap(new Vector2(50, 50));
            }
            host.Frame();
            Assert.Equal(["next", "next", "next"], board.Pressed);
        }

        board = new Board();
        using (var host = Host(board, opensDialog: true))
        {
            host.Frame();
            host.Services.Input.Tap(new Vector2(50, 50));
            host.Services.Input.Tap(new Vector2(50, 50));
            host.Services.Input.Tap(new Vector2(350, 350));
            host.Frame();
            // The second click lands on the dialog's backdrop, which takes it; the third on its button.
            Assert.Equal(["next", "ok"], board.Pressed);
        }
    }

    [Theory]
    // Down and up on the button, a frame apart: it acts on the release.
    [InlineData(50, 50, 60, 60, true)]
    // Down on it, slid off and let go: cancelled.
    [InlineData(50, 50, 250, 50, false)]
    // Down beside it, slid onto it and let go: nothing began on it.
    [InlineData(250, 50, 50, 50, false)]
    public void A_button_acts_only_when_let_go_on_it_after_going_down_on_it(float downX, float downY, float upX, float upY, bool acts)
    {
        var board = new Board();
        using var host = Host(board);
        host.Frame();
        host.PressPointer(downX, downY);
        Assert.Empty(board.Pressed);
        host.MovePointer(upX, upY);
        host.ReleasePointer(upX, upY);
        Assert.Equal(acts ? ["next"] : [], board.Pressed);
    }

    [Fact]
    public void A_held_button_shows_pressed_while_the_pointer_stays_on_it_and_a_hovering_pointer_shows_hovered()
    {
        var board = new Board();
        using var host = Host(board);
        host.Services.Input.PointerHovers = true;
        host.MovePointer(50, 50);
        Assert.Equal(ButtonState.Hovered, board.Next.Look);
        host.PressPointer(50, 50);
        Assert.Equal(ButtonState.Pressed, board.Next.Look);
        host.MovePointer(250, 50);
        Assert.Equal(ButtonState.Normal, board.Next.Look);
        host.MovePointer(50, 50);
        Assert.Equal(ButtonState.Pressed, board.Next.Look);
        host.ReleasePointer(50, 50);
        Assert.Equal(ButtonState.Hovered, board.Next.Look);
        host.Services.Input.PointerHovers = false;
        host.Frame();
        Assert.Equal(ButtonState.Normal, board.Next.Look);
    }

    [Fact]
    public void A_card_is_pressed_anywhere_on_it_and_a_press_dragged_off_the_card_cancels()
    {
        var board = new Board();
        using var host = Host(board);
        host.Frame();
        // The box stands in the middle; a corner of the card is far from it.
        host.Tap(100, 650);
        host.Tap(10, 510);
        Assert.Equal(2, board.Figure.Presses);
        host.PressPointer(10, 510);
        host.ReleasePointer(400, 650);
        host.Tap(400, 650);
        Assert.Equal(2, board.Figure.Presses);
    }
}
