/*
 * Exercises the scene engine through a headless host: a test builds a small scene in a callback,
 * advances it by frames, seconds or taps, and asserts on what probe components recorded or on the
 * engine's own state. The probes are private components that log calls, wait in tasks, count timer
 * ticks or presses, or hold references. Simulated time runs at 60 frames a second, so waits and
 * timers can be checked against known totals. The call log and the registered single instance are
 * static; a test that relies on one resets it before building its host.
 */
using System.Collections;
using System.Numerics;
using SkinBrowser.Platform;
using SkinBrowser.Platform.Graphics3D;
using SkinBrowser.Platform.Headless;
using SkinBrowser.Platform.UI;

namespace SkinBrowser.Tests.Platform;

/// <summary>
/// xUnit runs the classes of one named collection one after another, so tests that share static
/// state do not overlap.
/// </summary>
[Collection("Scene")]
public sealed class EngineTests
{
    /// <summary>
    /// Shared by the Recorder instances, so the interleaving of two components shows up as one
    /// ordered list.
    /// </summary>
    private static readonly List<string> Calls = [];

    /// <summary>Writes every lifecycle call, a timer and a task's waits into <see cref="Calls"/>.</summary>
    private sealed class Recorder : Component
    {
        /// <summary>
        /// Assigned after AddComponent returns, yet present in the create entries: components added
        /// in the build callback get OnCreate only after that assignment.
        /// </summary>
        public string tag = "";

        protected override void OnCreate() => Calls.Add(tag + ":create");

        protected override void OnActivate() => Calls.Add(tag + ":activate");

        protected override void OnStart()
        {
            Calls.Add(tag + ":start");
            // Only object "a" sets up a timer and a task, so their entries have one possible
            // source while "b" shows the order around them.
            if (tag == "a")
            {
                // A zero delay does not call Tick here; its entry comes later in the same frame,
                // after the frame steps of both objects.
                Invoke(Tick, 0);
                StartTask(Steps());
                Calls.Add(tag + ":after-start-task");
            }
        }

        protected override void OnFrame() => Calls.Add(tag + ":frame");

        protected override void OnDeactivate() => Calls.Add(tag + ":deactivate");

        protected override void OnDestroyed() => Calls.Add(tag + ":destroyed");

        public void Tick() => Calls.Add(tag + ":timer");

        private IEnumerator Steps()
        {
            Calls.Add(tag + ":task-first-step");
            // Resumes in the next frame, after that frame's steps; the frame that started the task
            // does not resume it.
            yield return null;
            Calls.Add(tag + ":task-after-frame");
            // Resumes within the same frame, so both remaining entries fall in the second frame.
            yield return WaitEndOfFrame.Instance;
            Calls.Add(tag + ":task-end-of-frame");
        }
    }

    private static HeadlessHost Host(Action<Scene> build) => new(build);

    [Fact]
    public void Frame_order_is_creations_then_starts_then_steps_timers_and_tasks()
    {
        Calls.Clear();
        using var host = Host(scene =>
        {
            scene.CreateObject("a").AddComponent<Recorder>().tag = "a";
            scene.CreateObject("b").AddComponent<Recorder>().tag = "b";
        });
        // Building the host has already run creation and activation, each phase over both objects
        // before the next begins; starting waits for the first frame.
        Assert.Equal(["a:create", "b:create", "a:activate", "b:activate"], Calls);
        Calls.Clear();
        host.Frame();
        // The task's first step runs inside StartTask, before its starter goes on.
        Assert.Equal(["a:start", "a:task-first-step", "a:after-start-task", "b:start", "a:frame", "b:frame", "a:timer"], Calls);
        Calls.Clear();
        host.Frame();
        // Start and the one-shot timer leave no second entry, and the end-of-frame wait comes
        // last.
        Assert.Equal(["a:frame", "b:frame", "a:task-after-frame", "a:task-end-of-frame"], Calls);
    }

    private sealed class Waiter : Component
    {
        /// <summary>
        /// Clock times at which the waits ended, so a test can measure the gap between them.
        /// </summary>
        public List<float> woke = [];
        public bool hiddenTaskFinished;

        public IEnumerator WaitTwice()
        {
            yield return new WaitSeconds(1);
            woke.Add(Clock.Time);
            yield return new WaitSeconds(0.5f);
            woke.Add(Clock.Time);
        }

        public IEnumerator Forever()
        {
            yield return new WaitSeconds(1);
            // Reached only if the wait runs out, so a value of false after enough time proves the
            // task was ended and not merely delayed.
            hiddenTaskFinished = true;
        }
    }

    [Fact]
    public void Waits_run_on_scaled_time_and_freeze_at_time_scale_zero()
    {
        using var host = Host(scene => scene.CreateObject("w").AddComponent<Waiter>());
        var waiter = host.Find("w").GetComponent<Waiter>()!;
        host.Frame();
        waiter.StartTask(waiter.WaitTwice());
        host.Services.Clock.TimeScale = 0;
        // The frames go by but the clock stands still, so even the first wait of 1 s must not end
        // in these five seconds.
        host.Seconds(5);
        Assert.Empty(waiter.woke);
        host.Services.Clock.TimeScale = 1;
        // The two waits need 1 + 0.5 = 1.5 s; the extra 0.1 s leaves room for waits that end on
        // the frame after their due time.
        host.Seconds(1.6f);
        Assert.Equal(2, waiter.woke.Count);
        // Compares the gap rather than absolute times, to three decimals, as the start time
        // includes the earlier frame.
        Assert.Equal(0.5f, waiter.woke[1] - waiter.woke[0], 3);
    }

    [Fact]
    public void A_task_ends_without_finishing_when_its_object_is_hidden()
    {
        using var host = Host(scene => scene.CreateObject("w").AddComponent<Waiter>());
        var obj = host.Find("w");
        var waiter = obj.GetComponent<Waiter>()!;
        host.Frame();
        var handle = waiter.StartTask(waiter.Forever());
        // Hiding ends the task at once, with no frame in between. Showing the object again must
        // not revive it, which the two seconds below would reveal because the wait is only one
        // second long.
        obj.SetActive(false);
        Assert.False(handle.IsRunning);
        obj.SetActive(true);
        host.Seconds(2);
        Assert.False(waiter.hiddenTaskFinished);
    }

    [Fact]
    public void Wait_of_one_second_lands_on_exactly_one_second()
    {
        using var host = Host(_ => { });
        host.Seconds(1);
        // Compared without a tolerance: the rounding of sixty steps of 1/60 s must not show in the
        // clock.
        Assert.Equal(1.0f, host.Clock.Time);
        Assert.Equal(60, host.Clock.FrameCount);
    }

    private sealed class Counter : Component
    {
        public int count;

        public void Count() => count++;
    }

    [Fact]
    public void Timers_fire_once_repeat_and_cancel()
    {
        using var host = Host(scene => scene.CreateObject("c").AddComponent<Counter>());
        var once = host.Find("c").GetComponent<Counter>()!;
        // A second Counter on the same object, fetched from AddComponent because the lookup above
        // has already supplied the first. Both have the same method, so only the component tells
        // their timers apart.
        var repeating = host.Find("c").AddComponent<Counter>();
        host.Frame();
        var onceTimer = once.Invoke(once.Count, 0.5f);
        repeating.InvokeRepeating(repeating.Count, 1, 2);
        // Stops at 0.45 s, just short of the 0.5 s delay.
        host.Seconds(0.45f);
        Assert.Equal(0, once.count);
        Assert.True(onceTimer.IsPending);
        // Brings the total to 5.5 s: past the third tick of the repeating timer at 5 s, before a
        // fourth at 7 s.
        host.Seconds(5.05f);
        Assert.Equal(1, once.count);
        Assert.False(onceTimer.IsPending);
        Assert.Equal(3, repeating.count); // at 1, 3 and 5 s
        // The same operation on another component is another timer: cancelling one leaves the other.
        Assert.False(once.IsInvoking(repeating.Count));
        // Asks the wrong component to cancel, which must change nothing.
        once.CancelInvoke(repeating.Count);
        Assert.True(repeating.IsInvoking(repeating.Count));
        repeating.CancelInvoke(repeating.Count);
        Assert.False(repeating.IsInvoking(repeating.Count));
        // Runs on to 9.5 s, where an uncancelled timer would have ticked again at 7 and 9 s.
        host.Seconds(4);
        Assert.Equal(3, repeating.count);
    }

    [Fact]
    public void A_timer_handle_cancels_its_own_timer_only()
    {
        using var host = Host(scene => scene.CreateObject("c").AddComponent<Counter>());
        var counter = host.Find("c").GetComponent<Counter>()!;
        host.Frame();
        // Two timers alike in component, method, delay and interval, so that only the handle can
        // tell them apart.
        var first = counter.InvokeRepeating(counter.Count, 1, 1);
        var second = counter.InvokeRepeating(counter.Count, 1, 1);
        counter.CancelInvoke(first);
        host.Seconds(3.05f);
        Assert.False(first.IsPending);
        Assert.True(second.IsPending);
        // Ticks at 1, 2 and 3 s from the second timer alone; with both running the count would be
        // 6, with both cancelled 0.
        Assert.Equal(3, counter.count);
    }

    [Fact]
    public void A_repeating_timer_behind_its_schedule_catches_up_one_tick_a_frame()
    {
        using var host = Host(scene => scene.CreateObject("c").AddComponent<Counter>());
        var counter = host.Find("c").GetComponent<Counter>()!;
        host.Frame();
        counter.InvokeRepeating(counter.Count, 1, 1);
        // One frame that moves the clock five seconds, as a stall does: the ticks at 1 to 5 s are all behind it.
        host.Clock.TimeScale = 300;
        // At 1/60 s a frame, a scale of 300 gives 300/60 = 5 s. Only one of the five due ticks may
        // fire in this frame.
        host.Frame();
        host.Clock.TimeScale = 1;
        Assert.Equal(1, counter.count);
        // Four frames at normal speed work off the four ticks still owed, one each: 1 + 4 = 5.
        host.Frame();
        host.Frame();
        host.Frame();
        host.Frame();
        Assert.Equal(5, counter.count);
        // The backlog is gone and the next tick is almost a second away, so this frame adds
        // nothing.
        host.Frame();
        Assert.Equal(5, counter.count);
    }

    private sealed class Singleton : Component
    {
        /// <summary>
        /// Static, so it outlives a host and must be set to null before a test builds its scene.
        /// </summary>
        public static Singleton? instance;
        public bool destroyLaterCopies;

        protected override void OnCreate()
        {
            // Registration is tried first whatever the flag says; the flag only decides whether a
            // copy that was refused removes its whole object.
            if (!SingleInstance.TryRegister(ref instance, this) && destroyLaterCopies)
            {
                Destroy(Owner);
            }
        }
    }

    [Fact]
    public void Single_instance_survives_reload_only_when_kept_and_copies_give_way()
    {
        Singleton.instance = null;
        using var host = Host(scene =>
        {
            var kept = scene.CreateObject("kept");
            kept.AddComponent<Singleton>().destroyLaterCopies = true;
            // The callback runs again on reload, so it builds a second "kept" object. Only the one
            // from the first load is marked to survive.
            if (scene.LoadCount == 1)
            {
                scene.KeepAcrossReloads(kept);
            }
            scene.CreateObject("plain");
        });
        var first = Singleton.instance;
        Assert.NotNull(first);
        // Only asks for the reload; the frame that follows is needed before its results are
        // checked.
        host.Scene.RequestReload();
        host.Frame();
        // The kept copy stays registered; the reload's new copy destroyed itself.
        Assert.Same(first, Singleton.instance);
        Assert.False(first!.IsDestroyed);
        Assert.Single(host.Scene.Roots, r => r.Name == "kept");
        // The old "plain" was not kept, so the reload removed it and built one anew; a leftover
        // would make two.
        Assert.Single(host.Scene.Roots, r => r.Name == "plain");

        // A destroyed instance counts as none: the next copy registers itself.
        host.Scene.Destroy(first.Owner);
        // Outside the build callback OnCreate has run by the time AddComponent returns, so no
        // frame is needed before the check.
        var next = host.Scene.CreateObject("next").AddComponent<Singleton>();
        Assert.Same(next, Singleton.instance);
    }

    /// <summary>
    /// Covers the kinds of reference a copy must handle: an object and a component inside the
    /// template, an array of components, and an object outside it.
    /// </summary>
    private sealed class Holder : Component
    {
        public SceneObject? child;
        public TextElement? text;
        public TextElement[] texts = [];
        public SceneObject? outside;
    }

    [Fact]
    public void Template_copies_point_at_their_own_parts()
    {
        using var host = Host(scene =>
        {
            var outside = scene.CreateObject("outside");
            var template = scene.CreateObject("template", null, RectNode.Fill());
            var child = scene.CreateObject("label", template, RectNode.Fill());
            var text = child.AddComponent<TextElement>();
            text.Text = "original";
            var holder = template.AddComponent<Holder>();
            holder.child = child;
            holder.text = text;
            holder.texts = [text];
            holder.outside = outside;
            var button = template.AddComponent<ButtonElement>();
            button.AddHandler(() => text.Text = "pressed");
        });
        var template = host.Find("template");
        // The copy goes under "outside", the object its holder also refers to, which is not part
        // of the template.
        var copy = host.Scene.Instantiate(template, host.Find("outside"));
        var holder = copy.GetComponent<Holder>()!;
        Assert.Equal("outside", copy.Parent!.Name);
        // References into the template, including those in arrays, must lead to the copy's
        // matching parts, while the reference to "outside" stays as it was.
        Assert.Same(copy.Children[0], holder.child);
        Assert.Same(copy.Children[0].GetComponent<TextElement>(), holder.text);
        Assert.Same(holder.text, holder.texts[0]);
        Assert.Same(host.Find("outside"), holder.outside);
        holder.text!.Text = "changed";
        // The write through the copy's reference must not reach the template's label.
        Assert.Equal("original", template.Children[0].GetComponent<TextElement>()!.Text);
        // The copy's handler list is its own: clearing it leaves the template's.
        copy.GetComponent<ButtonElement>()!.ClearHandlers();
        Assert.Equal(1, template.GetComponent<ButtonElement>()!.HandlerCount);
    }

    [Fact]
    public void Delayed_destruction_happens_on_time_and_reports_once()
    {
        Calls.Clear();
        using var host = Host(scene => scene.CreateObject("r").AddComponent<Recorder>().tag = "r");
        var obj = host.Find("r");
        host.Frame();
        host.Scene.Destroy(obj, 1);
        host.Seconds(0.9f);
        Assert.False(obj.IsDestroyed);
        // Totals 1.1 s since the request, past the 1 s delay; the check before it was at 0.9 s.
        host.Seconds(0.2f);
        Assert.True(obj.IsDestroyed);
        Assert.Null(host.Scene.Find("r"));
        Assert.Equal(1, Calls.Count(c => c == "r:destroyed"));
        // Destroying an active object also deactivates it, and each of the two calls comes exactly
        // once.
        Assert.Equal(1, Calls.Count(c => c == "r:deactivate"));
    }

    [Fact]
    public void Hidden_parents_hide_children_and_buttons_under_a_tap_are_pressed_topmost_first()
    {
        var pressed = new List<string>();
        using var host = Host(scene =>
        {
            var root = scene.CreateObject("canvas", null, RectNode.Fill());
            root.AddComponent<Canvas>();
            var back = scene.CreateObject("back", root, RectNode.At(Vector2.Zero, Vector2.Zero, new Vector2(200, 200)));
            back.AddComponent<ButtonElement>().AddHandler(() => pressed.Add("back"));
            // Created after "back" under the same parent and therefore on top of it; the point
            // (50, 50) lies within both.
            var front = scene.CreateObject("front", root, RectNode.At(Vector2.Zero, Vector2.Zero, new Vector2(100, 100)));
            front.AddComponent<ButtonElement>().AddHandler(() => pressed.Add("front"));
        });
        host.Frame();
        host.Tap(50, 50);
        host.Find("front").SetActive(false);
        host.Tap(50, 50);
        host.Find("canvas").SetActive(false);
        host.Tap(50, 50);
        // Three taps give two entries: the front button, then the back one once the front is
        // hidden, then none under the hidden canvas.
        Assert.Equal(["front", "back"], pressed);
        Assert.False(host.Find("back").ActiveInHierarchy);
        // Hiding a parent leaves the child's own flag alone, so the child shows again with its
        // parent.
        Assert.True(host.Find("back").ActiveSelf);
    }

    [Theory]
    [InlineData(0, 30, 0)]
    [InlineData(10, 200, 0)]
    [InlineData(0, 0, 45)]
    [InlineData(30, 60, 90)]
    public void Euler_angles_read_back_as_set(float x, float y, float z)
    {
        using var host = Host(_ => { });
        var parent = host.Scene.CreateObject("p");
        // The turned parent makes world and local angles differ: for a world Y of 30 the child
        // needs a local Y of 30 - 40 = -10, and reading must undo that.
        parent.Transform.LocalEulerAngles = new Vector3(0, 40, 0);
        var child = host.Scene.CreateObject("c", parent);
        child.Transform.EulerAngles = new Vector3(x, y, z);
        var back = child.Transform.EulerAngles;
        Assert.Equal(x, back.X, 2);
        // A Y of 200 must come back as 200, not as the equal turn of -160.
        Assert.Equal(y, back.Y, 2);
        Assert.Equal(z, back.Z, 2);
    }

    private sealed class PressCounter : Component
    {
        public int presses;

        protected internal override void OnPress() => presses++;
    }

    [Fact]
    public void A_tap_on_a_button_over_a_figure_never_reaches_the_figure_even_when_the_button_hides_itself()
    {
        using var host = Host(scene =>
        {
            var root = scene.CreateObject("canvas", null, RectNode.Fill());
            root.AddComponent<Canvas>();
            var viewport = scene.CreateObject("viewport", root, RectNode.Fill());
            var view = viewport.AddComponent<Viewport3D>();
            view.CameraPosition = new Vector3(0, 0, 40);
            view.CameraTarget = Vector3.Zero;
            var box = scene.CreateObject("box", viewport);
            // A cube of side 10 around the origin, where the camera looks, so it lies behind the
            // centred button.
            box.AddComponent<BoxCollider>().Size = new Vector3(10);
            box.AddComponent<PressCounter>();
            var close = scene.CreateObject("close", root, RectNode.At(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(60, 60)));
            close.AddComponent<ButtonElement>().AddHandler(() => close.SetActive(false));
        });
        var counter = host.Find("box").GetComponent<PressCounter>()!;
        host.Frame();
        // The button hides itself while handling this tap; the same tap must not then fall through
        // to the box.
        host.Tap(270, 480);
        Assert.False(host.Find("close").ActiveSelf);
        Assert.Equal(0, counter.presses);
        // The same point again, now with the button gone, shows that the box can be reached.
        host.Tap(270, 480);
        Assert.Equal(1, counter.presses);
        // Near the corner the tap misses the box, so the viewport alone does not count as a press
        // on it.
        host.Tap(5, 5);
        Assert.Equal(1, counter.presses);
    }

    [Fact]
    public void A_failing_button_handler_is_logged_and_the_next_handler_and_frame_still_run()
    {
        var ran = new List<string>();
        using var host = Host(scene =>
        {
            var root = scene.CreateObject("canvas", null, RectNode.Fill());
            root.AddComponent<Canvas>();
            var button = scene.CreateObject("Broken", root, RectNode.Fill()).AddComponent<ButtonElement>();
            // Added first, so the second handler runs only if the exception is caught per handler.
            button.AddHandler(() => throw new InvalidOperationException("boom"));
            button.AddHandler(() => ran.Add("second"));
        });
        host.Click("Broken");
        host.Frame();
        Assert.Equal(["second"], ran);
        Assert.Contains(host.Log.Lines, l => l.Level == LogLevel.Error && l.Message.StartsWith("ButtonElement on 'Broken' failed in button handler: System.InvalidOperationException: boom", StringComparison.Ordinal));
        // Click runs one frame itself and the explicit call runs the other.
        Assert.Equal(2, host.Clock.FrameCount);
    }

    [Fact]
    public void Frame_times_that_nobody_takes_stay_bounded_and_keep_the_latest()
    {
        using var host = Host(scene => scene.CreateObject("canvas", null, RectNode.Fill()).AddComponent<Canvas>());
        host.Frames(Engine.MaxFrameTimes + 10);
        var kept = host.Engine.FrameTimes.Count;
        // A range and not an exact count, so the engine may drop old entries in bulk, down to half
        // the limit.
        Assert.InRange(kept, Engine.MaxFrameTimes / 2, Engine.MaxFrameTimes);
        Assert.Equal(kept, host.Engine.TakeFrameTimes().Length);
        host.Frames(3);
        // Taking the times also empties the store, so only the three new frames are left.
        Assert.Equal(3, host.Engine.TakeFrameTimes().Length);
    }
}
