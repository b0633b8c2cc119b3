/*
 * Runs the whole app on simulated time and checks its toast and click-sound managers through their
 * static instances. Toasts are copies of an inactive template, and the tests judge them by the
 * active copies left at chosen moments. Sounds go to a silent audio service that records each
 * play. Since both managers are static singletons, the "Scene" collection keeps these tests from
 * running beside others that use them.
 */
using System.Numerics;
using Managers;
using SkinBrowser.Platform;
using SkinBrowser.Platform.UI;
using SkinBrowser.Tests.Platform;
using SkinBrowser.Tests.Scenes;

namespace SkinBrowser.Tests.App;

/// <summary>Toasts live one second each at one position; the click plays once per call at half volume.</summary>
[Collection("Scene")]
public sealed class ToastAndSoundTests : IDisposable
{
    private readonly LoopbackResponder _silent = new(_ => null);

    public void Dispose() => _silent.Dispose();

    private AppTestHost Start() => new(_silent.Url("/catalogue"));

    /// <summary>
    /// The template is inactive and expired copies are destroyed, so this leaves the toasts on
    /// show, oldest first.
    /// </summary>
    private static List<SceneObject> ToastCopies(AppTestHost app) =>
        [.. app.Host.Find("toasts").Children.Where(t => t.ActiveSelf && !t.IsDestroyed)];

    [Fact]
    public void Two_toasts_half_a_second_apart_overlap_at_one_position_and_each_lives_one_second()
    {
        using var app = Start();
        app.RunTo(1);
        var toasts = ToastManager.Instance!;

        toasts.ShowTost("first");
        app.RunTo(1.5f);
        toasts.ShowTost("second");

        var copies = ToastCopies(app);
        Assert.Equal(["first", "second"], app.Toasts);
        Assert.All(copies, c => Assert.Equal(new Vector2(0, 300), c.Rect!.Position));
        // The newer toast is the last child of its parent.
        Assert.Equal(copies[1], copies[1].Parent!.Children[^1]);

        // One frame before the end. The first toast, shown at 1, is still there at 1.983 and gone
        // at 2; the second, shown at 1.5, goes at 2.5.
        app.RunTo(2 - 1 / 60f);
        Assert.Equal(["first", "second"], app.Toasts);
        app.RunTo(2);
        Assert.Equal(["second"], app.Toasts);
        app.RunTo(2.5f - 1 / 60f);
        Assert.Equal(["second"], app.Toasts);
        app.RunTo(2.5f);
        Assert.Empty(app.Toasts);
        // Showing toasts never activates the template itself.
        Assert.False(app.Host.Find("toast").ActiveSelf);
    }

    /// <summary>
    /// An empty text still gives a toast, and the T key gives one with a fixed message.
    /// </summary>
    [Theory]
    [InlineData("", "")]
    [InlineData("data", "Data is Loading...")]
    [InlineData("key", "Please check Your Connection")]
    public void Each_way_of_showing_a_toast_gives_one_copy_for_one_second(string how, string expected)
    {
        using var app = Start();
        app.RunTo(1);
        switch (how)
        {
            case "data":
                ToastManager.Instance!.ShowDataLoading();
                break;
            case "key":
                app.Host.PressKey(Key.T);
                break;
            default:
                ToastManager.Instance!.ShowTost(how);
                break;
        }

        Assert.Equal([expected], app.Toasts);
        app.Host.Seconds(1);
        Assert.Empty(app.Toasts);
    }

    [Fact]
    public void Typing_a_t_into_a_text_field_is_not_the_shortcut()
    {
        using var app = Start();
        app.RunTo(1);
        app.Host.Find("stealPanel").SetActive(true);
        app.Host.Find("stealField").GetComponent<TextInputElement>()!.Focus();

        // A real keystroke arrives both as a character and as a key press, so both are sent: the
        // field must take one "t" and the shortcut must stay quiet while it has the focus.
        app.Host.Services.Input.Type("t");
        app.Host.PressKey(Key.T);

        Assert.Empty(app.Toasts);
        Assert.Equal("t", app.Text("stealInput").Text);
    }

    [Fact]
    public void Ten_clicks_play_ten_overlapping_one_shots_of_the_shipped_sound_at_half_volume()
    {
        using var app = Start();
        app.Host.Frame();
        var audio = (SilentAudio)app.Host.Services.Audio;

        // All ten calls fall within one frame, so none may be merged or dropped because another is
        // still playing.
        for (var i = 0; i < 10; i++)
        {
            SoundManager.instance!.PlayButtonSound();
        }

        Assert.Equal(10, audio.Played.Count);
        Assert.All(audio.Played, p => Assert.Equal(0.5f, p.Volume));
        Assert.True(File.Exists(audio.Played[0].Clip), audio.Played[0].Clip);
        // A WAV file begins with these four bytes, so the clip is a real sound file and not just
        // an existing path.
        Assert.Equal("RIFF"u8.ToArray(), File.ReadAllBytes(audio.Played[0].Clip)[..4]);
    }

    [Fact]
    public void A_second_toast_or_sound_component_removes_its_own_object_while_the_first_lives()
    {
        using var app = Start();
        app.Host.Frame();
        var toasts = ToastManager.Instance;
        var sounds = SoundManager.instance;

        var extraToasts = app.Host.Scene.CreateObject("extraToasts");
        extraToasts.AddComponent<ToastManager>();
        var extraSounds = app.Host.Scene.CreateObject("extraSounds");
        extraSounds.AddComponent<SoundManager>();

        // No frame has run since the components were added: the extra objects are destroyed during
        // AddComponent.
        Assert.True(extraToasts.IsDestroyed);
        Assert.True(extraSounds.IsDestroyed);
        Assert.Same(toasts, ToastManager.Instance);
        Assert.Same(sounds, SoundManager.instance);

        // The static instances must not hold on to the destroyed managers, or the ones built by
        // the reload would remove themselves as extras.
        app.Controller.Reload();
        app.Host.Frame();
        Assert.NotSame(toasts, ToastManager.Instance);
        Assert.False(ToastManager.Instance!.IsDestroyed);
        Assert.False(SoundManager.instance!.IsDestroyed);
    }
}
