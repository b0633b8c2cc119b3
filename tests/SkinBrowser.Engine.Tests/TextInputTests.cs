/*
 * Tests how a TextInputElement takes typed text and shows it in its label. Each test builds a
 * small headless scene with one field, runs a frame, gives the field focus and then types. Calling
 * Type on the host runs the frame that takes the text, so results can be checked at once, while
 * input given to Services.Input waits for the next Frame call.
 */
using System.Numerics;
using SkinBrowser.Platform;
using SkinBrowser.Platform.Headless;
using SkinBrowser.Platform.UI;

namespace SkinBrowser.Tests.Platform;

/// <summary>Typing into a field: only what fits is taken, whatever the length of the burst.</summary>
[Collection("Scene")]
public sealed class TextInputTests
{
    /// <summary>
    /// Returns a host that has run one frame and a field that has focus. The caller owns the host
    /// and must dispose of it.
    /// </summary>
    private static (HeadlessHost Host, TextInputElement Field) Start(int maxLength)
    {
        var host = new HeadlessHost(scene =>
        {
            var canvas = scene.CreateObject("canvas", null, RectNode.Fill());
            canvas.AddComponent<Canvas>();
            var field = scene.CreateObject("field", canvas, RectNode.At(Vector2.One, Vector2.Zero, new Vector2(60, 60))).AddComponent<TextInputElement>();
            field.MaxLength = maxLength;
        });
        host.Frame();
        var input = host.Find("field").GetComponent<TextInputElement>()!;
        input.Focus();
        return (host, input);
    }

    [Fact]
    public void A_burst_longer_than_the_field_keeps_its_start_up_to_the_limit_and_skips_control_characters()
    {
        var (host, field) = Start(maxLength: 8);
        using var _ = host;

        // The bell character is dropped and uses up none of the limit of 8.
        host.Type("ab\u0007c");
        Assert.Equal("abc", field.Text);
        // "abc" leaves room for five more, so five of the 200,000 x's are kept.
        host.Type(new string('x', 200_000));
        Assert.Equal("abcxxxxx", field.Text);
        host.Type("more");
        Assert.Equal("abcxxxxx", field.Text);
    }

    [Fact]
    public void A_backspace_in_the_frame_of_a_burst_takes_the_last_character_that_fit()
    {
        var (host, field) = Start(maxLength: 4);
        using var _ = host;
        // The text and the key arrive in the same frame and must act in order: "abcdef" is cut to
        // "abcd", then Backspace takes the d. Removing from the uncut text would leave "abcd"
        // instead.
        host.Services.Input.Type("abcdef");
        host.Services.Input.PressKey(Key.Backspace);
        host.Frame();

        Assert.Equal("abc", field.Text);
    }

    [Fact]
    public void The_typed_text_and_the_placeholder_follow_the_label_colour_also_when_it_is_recoloured_later()
    {
        var dark = new Rgba(0.15f, 0.18f, 0.22f);
        var host = new HeadlessHost(scene =>
        {
            var canvas = scene.CreateObject("canvas", null, RectNode.Fill());
            canvas.AddComponent<Canvas>();
            var fieldObject = scene.CreateObject("field", canvas, RectNode.At(Vector2.One, Vector2.Zero, new Vector2(60, 60)));
            var field = fieldObject.AddComponent<TextInputElement>();
            field.Display = scene.CreateObject("shown", fieldObject, RectNode.Fill()).AddComponent<TextElement>();
            field.Display.Color = dark;
            field.Placeholder = "Player name";
        });
        using var _ = host;
        host.Frame();
        var input = host.Find("field").GetComponent<TextInputElement>()!;
        var shown = input.Display!;
        // While the field is empty, the label shows the placeholder in its own colour at 0.45
        // alpha; typing brings back the full colour.
        Assert.Equal(("Player name", dark.WithAlpha(0.45f)), (shown.Text, shown.Color));

        input.Focus();
        host.Type("Zed");
        Assert.Equal(("Zed", dark), (shown.Text, shown.Color));

        // A theme applied later recolours the label: the field keeps that colour, not its own of before.
        var green = new Rgba(0.1f, 0.6f, 0.2f);
        // The colour is changed on the label itself, between two inputs. The next update must keep
        // the green and not restore the dark colour the field started with.
        shown.Color = green;
        host.Type("9");
        Assert.Equal(("Zed9", green), (shown.Text, shown.Color));
    }
}
