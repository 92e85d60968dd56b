/*
 * Follows posts through the offline web handler, one sent by a coroutine and one by the test
 * itself. Both are sent during or after frame 1 and fail on frame 2, which resumes the waiting
 * coroutine.
 */
namespace Kelvaro.Engine.Tests;

public class WebRequestsTests
{
    private sealed class Poster : Behaviour
    {
        public readonly List<string> Seen = new();

        protected internal override void Start() => StartCoroutine(Post());

        private System.Collections.IEnumerator Post()
        {
            var operation = WebRequests.Post("https://example.invalid/score", "{}");
            Seen.Add($"sent {Time.frameCount} done={operation.isDone}");
            yield return operation;
            Seen.Add($"answered {Time.frameCount} code={operation.responseCode} error={operation.error}");
        }
    }

    [Fact]
    public void The_offline_handler_fails_each_request_on_the_next_frame()
    {
        TestEngine.Create();
        var poster = new GameObject("poster").AddComponent<Poster>();
        var completions = 0;

        // Start runs in this frame, so the first post goes out at frame 1.
        EngineHost.Current.RunFrame();
        var handler = Assert.IsType<OfflineWebHandler>(WebRequests.Handler);
        var operation = WebRequests.Post("https://example.invalid/other", "{\"a\":1}");
        operation.completed += _ => completions++;
        // The first of these frames delivers both failures; the second shows that completed is not
        // raised again.
        EngineHost.Current.RunFrames(2);

        Assert.Equal(new[] { "sent 1 done=False", "answered 2 code=0 error=" + OfflineWebHandler.OfflineError }, poster.Seen);
        Assert.Equal(1, completions);
        Assert.False(operation.succeeded);
        // Posted keeps the urls in sending order, even though the requests fail.
        Assert.Equal(new[] { "https://example.invalid/score", "https://example.invalid/other" }, handler.Posted.Select(p => p.Url));
    }
}
