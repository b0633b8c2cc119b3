/*
 * Checks how web requests are tied to the scene tasks that wait for them, against loopback
 * responders and a headless host whose frames the tests drive. Start builds a scene with two
 * Fetcher components, whose coroutines yield a request or the result of work on its answer. The
 * tests end those tasks in several ways, then read the request's own state for the client side and
 * the responder's OpenRequests for the connection.
 */
using System.Collections;
using SkinBrowser.Platform;
using SkinBrowser.Platform.Headless;
using WebRequest = SkinBrowser.Platform.WebRequest;

namespace SkinBrowser.Tests.Platform;

/// <summary>Requests end with the tasks that wait for them, and work on their answers runs off the main thread.</summary>
[Collection("Scene")]
public sealed class AbandonedRequestTests : IDisposable
{
    /// <summary>
    /// The handler gives no response, so a request stays open at the responder until the client
    /// drops it.
    /// </summary>
    private readonly LoopbackResponder _silent = new(_ => null);

    public void Dispose() => _silent.Dispose();

    private sealed class Fetcher : Component
    {
        public IEnumerator WaitFor(object wait)
        {
            yield return wait;
        }

        public IEnumerator Read<T>(BackgroundResult<T> result)
        {
            yield return result;
            // The value is dropped; the read is there so that a failure of the work surfaces
            // inside this task.
            _ = result.Result;
        }

        public IEnumerator ReadOnWorker(WebRequest request, List<string> seen)
        {
            // Taken while the task itself runs, so that the lambda below can tell whether it was
            // called on the same thread.
            var mainThread = Environment.CurrentManagedThreadId;
            var reading = request.Then(r => (Environment.CurrentManagedThreadId == mainThread ? "main" : "worker") + ":" + r.Text);
            yield return reading;
            seen.Add(reading.Result);
        }
    }

    private static (HeadlessHost Host, Fetcher A, Fetcher B) Start()
    {
        var host = new HeadlessHost(scene =>
        {
            scene.CreateObject("a").AddComponent<Fetcher>();
            scene.CreateObject("b").AddComponent<Fetcher>();
        });
        host.Frame();
        return (host, host.Find("a").GetComponent<Fetcher>()!, host.Find("b").GetComponent<Fetcher>()!);
    }

    public static TheoryData<string> Endings => ["stopped", "hidden", "destroyed", "reloaded"];

    [Theory]
    [MemberData(nameof(Endings))]
    public void A_request_whose_task_ends_is_aborted_and_its_connection_closed(string ending)
    {
        var (host, fetcher, _) = Start();
        using var _host = host;
        var request = WebRequest.Get(_silent.Url("/never")).Send();
        var task = fetcher.StartTask(fetcher.WaitFor(request));
        // The server must hold the request before the task ends; otherwise the final check for
        // zero open requests could pass with no connection ever made.
        Assert.True(host.RunUntil(() => _silent.OpenRequests == 1));

        switch (ending)
        {
            case "stopped":
                fetcher.StopTask(task);
                break;
            case "hidden":
                fetcher.Owner.SetActive(false);
                break;
            case "destroyed":
                fetcher.Destroy(fetcher.Owner);
                break;
            default:
                host.Scene.RequestReload();
                break;
        }
        // The reload is only requested above, so a frame has to run before its effect can be read.
        host.Frame();

        Assert.True(request.Failed);
        Assert.Equal("Request aborted", request.Error);
        // The server notices a closed connection some time after the client aborts, hence the
        // polling.
        Assert.True(host.RunUntil(() => _silent.OpenRequests == 0), "The connection stayed open.");
    }

    [Fact]
    public void A_request_still_waited_for_by_another_task_goes_on_and_one_no_task_waited_for_is_left_alone()
    {
        var (host, a, b) = Start();
        using var _host = host;
        var shared = WebRequest.Get(_silent.Url("/shared")).Send();
        var unwatched = WebRequest.Get(_silent.Url("/unwatched")).Send();
        var first = a.StartTask(a.WaitFor(shared));
        b.StartTask(b.WaitFor(shared));
        // This task waits for time and no request, so stopping it must leave both requests alone.
        var other = a.StartTask(a.WaitFor(new WaitSeconds(1)));

        a.StopTask(first);
        a.StopTask(other);
        host.Frame();
        Assert.False(shared.IsDone);
        Assert.False(unwatched.IsDone);

        // With the first task of a stopped, b's task was the last one waiting for the shared
        // request, so destroying b aborts it.
        b.Destroy(b.Owner);
        host.Frame();
        Assert.True(shared.Failed);
        Assert.False(unwatched.IsDone);
        // No task will ever end this request, so the test does it.
        unwatched.Abort();
    }

    [Fact]
    public void Work_on_an_answer_runs_on_the_worker_and_its_result_reaches_the_task_and_an_abandoned_one_aborts_the_request()
    {
        using var server = new LoopbackResponder(_ => LoopbackResponder.Response(200, "OK", "catalogue"));
        var (host, fetcher, _) = Start();
        using var _host = host;
        var seen = new List<string>();

        // Unlike the tests above, this one never calls Send: passing the request to Then and
        // yielding the result is enough to start it.
        fetcher.StartTask(fetcher.ReadOnWorker(WebRequest.Get(server.Url("/c")), seen));
        Assert.True(host.RunUntil(() => seen.Count == 1));
        Assert.Equal("worker:catalogue", seen[0]);

        var silent = WebRequest.Get(_silent.Url("/never"));
        var task = fetcher.StartTask(fetcher.ReadOnWorker(silent, seen));
        Assert.True(host.RunUntil(() => _silent.OpenRequests == 1));
        fetcher.StopTask(task);
        // Checked without a frame in between: stopping the task aborts the request at once, even
        // though the task waited for the work and not for the request itself.
        Assert.True(silent.Failed);
        Assert.True(host.RunUntil(() => _silent.OpenRequests == 0));
        // The stopped coroutine never got to its Add, so only the first answer is listed.
        Assert.Single(seen);
    }

    [Fact]
    public void A_failure_of_the_work_is_the_task_s_failure()
    {
        using var server = new LoopbackResponder(_ => LoopbackResponder.Response(200, "OK", "x"));
        var (host, fetcher, _) = Start();
        using var _host = host;

        fetcher.StartTask(fetcher.Read(WebRequest.Get(server.Url("/c")).Then<string>(_ => throw new FormatException("bad answer"))));
        Assert.True(host.RunUntil(() => host.Log.Contains("failed in task")));
        Assert.Contains(host.Log.Lines, l => l.Message.Contains("FormatException: bad answer", StringComparison.Ordinal));
    }
}
