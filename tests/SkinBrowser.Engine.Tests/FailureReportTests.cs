/*
 * Checks that an exception in a component is logged once, in a fixed format, and does not stop the
 * frame loop. One theory runs per phase: it builds a scene whose Thrower fails in the named phase,
 * or whose button or text field has a failing handler, triggers that phase, and matches the logged
 * error against a pattern. The phase names in the test data serve as Thrower's switch, as the
 * trigger choice and as the text expected in the log, so they must agree in all three places.
 */
using System.Collections;
using System.Numerics;
using System.Text.RegularExpressions;
using SkinBrowser.Platform;
using SkinBrowser.Platform.Graphics3D;
using SkinBrowser.Platform.Headless;
using SkinBrowser.Platform.UI;

namespace SkinBrowser.Tests.Platform;

[Collection("Scene")]
public sealed partial class FailureReportTests
{
    /// <summary>Throws once, in the phase named by <see cref="failIn"/>, and nowhere else.</summary>
    private sealed class Thrower : Component
    {
        /// <summary>
        /// Set right after AddComponent in the build callback, which is still before OnCreate, so
        /// even "creation" can fail.
        /// </summary>
        public string failIn = "";
        /// <summary>
        /// Without this a phase that recurs, such as "frame", would log again each time and break
        /// the check for a single error.
        /// </summary>
        private bool _thrown;

        protected override void OnCreate() => FailIf("creation");

        protected override void OnActivate() => FailIf("activation");

        protected override void OnStart()
        {
            FailIf("start");
            // The timer rings in the first frame and the task resumes in the second, so two frames
            // are enough to reach both failures.
            Invoke(Ring, 0);
            StartTask(FailingTask());
        }

        protected override void OnFrame() => FailIf("frame");

        protected override void OnDeactivate() => FailIf("deactivation");

        protected override void OnDestroyed() => FailIf("destruction");

        protected internal override void OnFocus(bool hasFocus) => FailIf("focus");

        protected internal override void OnPause(bool paused) => FailIf("pause");

        protected internal override void OnPress() => FailIf("press");

        public void Ring() => FailIf("timer");

        private IEnumerator FailingTask()
        {
            // A task's first step runs inside StartTask, here within OnStart; the wait moves the
            // failure into a later step that belongs to the task.
            yield return null;
            FailIf("task");
        }

        private void FailIf(string phase)
        {
            if (phase == failIn && !_thrown)
            {
                // Set before the throw, as nothing after it would run.
                _thrown = true;
                throw new InvalidOperationException("boom in " + phase);
            }
        }
    }

    private sealed class FrameCounter : Component
    {
        /// <summary>
        /// Belongs to a bystander that never fails, so its count shows whether frames still run in
        /// full.
        /// </summary>
        public int frames;

        protected override void OnFrame() => frames++;
    }

    /// <summary>
    /// The first line must hold type, object, phase and exception, with the stack trace starting on
    /// the next. Phase is the engine's label and thrown comes from the exception's own text, so
    /// comparing both catches a failure filed under the wrong phase.
    /// </summary>
    [GeneratedRegex(@"^(?<type>\w+) on '(?<object>[^']*)' failed in (?<phase>[a-z ]+): System\.InvalidOperationException: boom in (?<thrown>[a-z ]+)\r?\n\s+at ")]
    private static partial Regex FailureLine();

    /// <summary>
    /// Handler failures are reported against the element that raised them, so "button handler" and
    /// "submit" expect that element and not Thrower, which stays quiet in those cases.
    /// </summary>
    [Theory]
    [InlineData("creation", "Thrower", "thrower")]
    [InlineData("activation", "Thrower", "thrower")]
    [InlineData("start", "Thrower", "thrower")]
    [InlineData("frame", "Thrower", "thrower")]
    [InlineData("timer", "Thrower", "thrower")]
    [InlineData("task", "Thrower", "thrower")]
    [InlineData("button handler", "ButtonElement", "button")]
    [InlineData("submit", "TextInputElement", "field")]
    [InlineData("press", "Thrower", "thrower")]
    [InlineData("focus", "Thrower", "thrower")]
    [InlineData("pause", "Thrower", "thrower")]
    [InlineData("deactivation", "Thrower", "thrower")]
    [InlineData("destruction", "Thrower", "thrower")]
    public void A_component_that_throws_is_reported_in_one_line_and_the_frame_loop_goes_on(string phase, string type, string objectName)
    {
        using var host = new HeadlessHost(scene => Build(scene, phase));
        var alive = host.Find("alive").GetComponent<FrameCounter>()!;
        // Creation, activation, start, frame, timer and task have failed by the end of these
        // frames, so the switch has nothing to trigger for them.
        host.Frames(2);

        switch (phase)
        {
            case "button handler":
                host.Click("button");
                break;
            case "submit":
                host.Find("field").GetComponent<TextInputElement>()!.Focus();
                host.PressKey(Key.Enter);
                break;
            case "press":
                host.Tap(270, 480);
                break;
            case "focus":
                host.Scene.NotifyFocus(false);
                break;
            case "pause":
                host.Scene.NotifyPause(true);
                break;
            case "deactivation":
                host.Find("thrower").SetActive(false);
                break;
            case "destruction":
                host.Scene.Destroy(host.Find("thrower"));
                break;
            default:
                break;
        }
        // Read after the trigger, because some triggers, such as Click, run a frame of their own.
        var framesBefore = alive.frames;
        host.Frames(2);

        var error = Assert.Single(host.Log.Lines, l => l.Level == LogLevel.Error);
        var match = FailureLine().Match(error.Message);
        Assert.True(match.Success, error.Message);
        Assert.Equal(type, match.Groups["type"].Value);
        Assert.Equal(objectName, match.Groups["object"].Value);
        Assert.Equal(phase, match.Groups["phase"].Value);
        Assert.Equal(phase, match.Groups["thrown"].Value);
        // Exactly one step for each of the two frames run after the failure.
        Assert.Equal(framesBefore + 2, alive.frames);
    }

    private static void Build(Scene scene, string phase)
    {
        var root = scene.CreateObject("canvas", null, RectNode.Fill());
        root.AddComponent<Canvas>();
        var viewport = scene.CreateObject("viewport", root, RectNode.Fill());
        var view = viewport.AddComponent<Viewport3D>();
        view.CameraPosition = new Vector3(0, 0, 40);
        view.CameraTarget = Vector3.Zero;
        var thrower = scene.CreateObject("thrower", viewport);
        // Gives the press case something to hit at the middle of the screen; the button and the
        // field are anchored to opposite corners, clear of that point.
        thrower.AddComponent<BoxCollider>().Size = new Vector3(10);
        thrower.AddComponent<Thrower>().failIn = phase;

        var button = scene.CreateObject("button", root, RectNode.At(Vector2.Zero, Vector2.Zero, new Vector2(60, 60)));
        // Present in every case but thrown only when clicked; its text has to match the phase name
        // in the test data.
        button.AddComponent<ButtonElement>().AddHandler(() => throw new InvalidOperationException("boom in button handler"));
        var field = scene.CreateObject("field", root, RectNode.At(Vector2.One, Vector2.Zero, new Vector2(60, 60)));
        field.AddComponent<TextInputElement>().Submitted += () => throw new InvalidOperationException("boom in submit");

        scene.CreateObject("alive").AddComponent<FrameCounter>();
    }
}
