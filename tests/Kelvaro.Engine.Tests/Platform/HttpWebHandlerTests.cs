using Kelvaro.Testing;

namespace Kelvaro.Engine.Tests;

/// <summary>
/// The web handler on the HTTP client against a server on a loopback port made in the test: what it sends,
/// when its answers reach the game (only at a frame's start, in the order the requests were made), and the
/// answers it refuses. No test reaches past the machine; only the server that never answers waits out a
/// timeout, of a few seconds.
/// </summary>
public class HttpWebHandlerTests
{
    private static HttpWebHandler Install(double timeoutSeconds = 10)
    {
        var handler = new HttpWebHandler(TimeSpan.FromSeconds(timeoutSeconds));
        WebRequests.Handler = handler;
        return handler;
    }

    [Fact]
    public void A_post_reaches_the_server_whole_and_its_answer_is_handed_to_the_game_only_at_the_start_of_a_frame()
    {
        var host = TestEngine.Create();
        using var server = new LoopbackServer(_ => LoopbackServer.Reply.Json(200, "{\"ok\":true}"));
        Install();

        var post = WebRequests.Post(server.BaseAddress + "/reward/add", "{\"a\":\"b+c\"}", new Dictionary<string, string> { ["Content-Type"] = "application/json" });
        Assert.True(SpinWait.SpinUntil(() => WebRequests.AnswersArrived == 1, TimeSpan.FromSeconds(20)));

        // In, but not yet the game's: the frame that starts next hands it out.
        Assert.False(post.isDone);
        var seenInUpdate = false;
        new GameObject("watcher").AddComponent<DoneWatcher>().Watch(post, done => seenInUpdate = done);
        host.RunFrame();

        Assert.True(seenInUpdate);
        Assert.Equal((true, 200L, "{\"ok\":true}", (string?)null), (post.succeeded, post.responseCode, post.text, post.error));
        var request = Assert.Single(server.Received);
        Assert.Equal(("POST", "/reward/add", "{\"a\":\"b+c\"}", "application/json"), (request.Method, request.Path, request.Text, request.Headers["Content-Type"]));
    }

    [Fact]
    public void Answers_that_arrive_in_another_order_reach_the_game_in_the_order_the_requests_were_made()
    {
        var host = TestEngine.Create();
        var secondSent = new TaskCompletionSource();
        using var server = new LoopbackServer(request => request.Path == "/first"
            ? LoopbackServer.Reply.Json(200, "1") with { After = secondSent.Task }
            : LoopbackServer.Reply.Json(200, "2") with { Sent = secondSent.SetResult });
        Install();
        var order = new List<string>();

        var first = WebRequests.Post(server.BaseAddress + "/first", "{}");
        var second = WebRequests.Post(server.BaseAddress + "/second", "{}");
        first.completed += _ => order.Add("first");
        second.completed += _ => order.Add("second");
        Assert.True(SpinWait.SpinUntil(() => WebRequests.AnswersArrived == 2, TimeSpan.FromSeconds(20)));
        host.RunFrame();

        Assert.Equal(new[] { "first", "second" }, order);
    }

    [Fact]
    public void A_download_brings_the_bytes_and_a_new_host_drops_an_answer_to_a_request_of_the_old_one()
    {
        var host = TestEngine.Create();
        var picture = TestImages.Png(4, 2, filler: 3000);
        using var server = new LoopbackServer(_ => LoopbackServer.Reply.Bytes(200, picture, "image/png"));
        Install();

        var download = WebRequests.Get(server.BaseAddress + "/quest.png", 4096);
        LoopbackServer.StepUntil(host, () => download.isDone);
        Assert.Equal((true, ""), (download.succeeded, download.text));
        Assert.Equal(picture, download.data);

        var late = WebRequests.Get(server.BaseAddress + "/quest.png", 4096);
        var next = TestEngine.Create();
        WebRequests.CompleteFromAnyThread(late, 200, "", picture, null);
        next.RunFrames(2);
        Assert.False(late.isDone);
    }

    [Theory]
    // how the server answers, the cap of a download (0: a post) -> status and error the game sees
    [InlineData("500", 0, 500, null)]
    [InlineData("302", 0, 302, null)]
    [InlineData("text over 64 KB", 0, 200, HttpWebHandler.TooLargeError)]
    [InlineData("bytes over the cap", 1000, 200, HttpWebHandler.TooLargeError)]
    [InlineData("no answer", 0, 0, HttpWebHandler.TimeoutError)]
    [InlineData("closed port", 0, 0, OfflineWebHandler.OfflineError)]
    [InlineData("dropped", 1000, 0, "Request failed: ResponseEnded")]
    [InlineData("dropped", 0, 0, "Request failed: ResponseEnded")]
    public void A_request_without_a_whole_answer_in_time_and_within_its_cap_fails_and_a_redirect_is_not_followed(string serverAnswer, int cap, long status, string? error)
    {
        var host = TestEngine.Create();
        using var server = new LoopbackServer(_ => serverAnswer switch
        {
            "500" => LoopbackServer.Reply.Json(500, "{\"confirmation_id\":\"C-1\"}"),
            "302" => LoopbackServer.Reply.Json(302, ""),
            "text over 64 KB" => LoopbackServer.Reply.Json(200, "\"" + new string('x', HttpWebHandler.MAX_TEXT_BYTES) + "\""),
            "bytes over the cap" => LoopbackServer.Reply.Bytes(200, TestImages.Png(1, 1, filler: 1000)),
            "no answer" => LoopbackServer.Reply.Hang,
            _ => LoopbackServer.Reply.Drop,
        });
        // Only the server that never answers waits out the timeout, a short one that still lets the post
        // reach it on a busy machine. The others answer at once, and on a busy machine (the suite's test
        // processes run side by side) their answers must not come late enough to read as timeouts, so they
        // get the default.
        Install(timeoutSeconds: serverAnswer == "no answer" ? LoopbackServer.HangTimeoutSeconds : 10);
        var address = (serverAnswer == "closed port" ? "http://127.0.0.1:" + LoopbackServer.ClosedPort() : server.BaseAddress) + "/reward/add";

        var request = cap > 0 ? WebRequests.Get(address, cap) : WebRequests.Post(address, "{}");
        LoopbackServer.StepUntil(host, () => request.isDone);

        Assert.Equal((false, status, error), (request.succeeded, request.responseCode, request.error));
        // A post goes once, even when its connection drops; the client may try a dropped download again.
        if (cap == 0)
        {
            Assert.Equal(serverAnswer == "closed port" ? 0 : 1, server.Received.Count);
        }
        else
        {
            Assert.InRange(server.Received.Count, 1, 4);
        }
        if (error != null)
        {
            Assert.Equal(("", 0), (request.text, request.data.Length));
        }
    }

    [Theory]
    [InlineData("https://rewards.kelvaro.example/reward/add", null)]
    [InlineData("https://rewards.kelvaro.example:8443/", null)]
    [InlineData("http://127.0.0.1:8080/reward/add", null)]
    [InlineData("http://127.0.0.2/", null)]
    [InlineData("http://[::1]:8080/", null)]
    [InlineData("http://rewards.kelvaro.example/reward/add", "not https (plain http only to a loopback address)")]
    [InlineData("http://localhost:8080/", "not https (plain http only to a loopback address)")]
    [InlineData("http://10.0.0.1/", "not https (plain http only to a loopback address)")]
    [InlineData("ftp://rewards.kelvaro.example/", "not https (plain http only to a loopback address)")]
    [InlineData("https://joe:secret@rewards.kelvaro.example/", "it carries a user name or password")]
    [InlineData("https://@rewards.kelvaro.example/", "it carries a user name or password")]
    [InlineData("/reward/add", "not https (plain http only to a loopback address)")]
    [InlineData("", "not an absolute address")]
    public void Only_https_and_plain_http_to_a_loopback_ip_are_opened_and_a_refused_address_fails_on_the_next_frame(string url, string? refusal)
    {
        Assert.Equal(refusal, HttpWebHandler.Refusal(url));
        if (refusal == null)
        {
            return;
        }
        var host = TestEngine.Create();
        Install();
        var request = WebRequests.Post(url, "{}");
        Assert.False(request.isDone);
        host.RunFrame();
        Assert.Equal((0L, "Address refused: " + refusal), (request.responseCode, request.error));
    }

    [Theory]
    [InlineData(null, 10.0, false)]
    [InlineData("0.25", 0.25, false)]
    [InlineData("600", 600.0, false)]
    [InlineData("0", 10.0, true)]
    [InlineData("601", 10.0, true)]
    [InlineData("ten", 10.0, true)]
    public void The_timeout_is_the_setting_in_seconds_else_ten(string? setting, double seconds, bool warned)
    {
        var values = new Dictionary<string, string>();
        if (setting != null)
        {
            values[HttpWebHandler.TIMEOUT_SETTING] = setting;
        }
        TestEngine.Create(settings: new FixedSettings(values));

        Assert.Equal(TimeSpan.FromSeconds(seconds), new HttpWebHandler().Timeout);
        Assert.Equal(warned, Debug.Contains("Settings: web.timeout-seconds is not a number of seconds above 0 and at most 600; 10 s are used"));
    }

    private sealed class DoneWatcher : Behaviour
    {
        private WebRequestOperation? operation;
        private Action<bool>? report;

        public void Watch(WebRequestOperation watched, Action<bool> seen) => (operation, report) = (watched, seen);

        protected internal override void Update()
        {
            if (operation != null)
            {
                report!(operation.isDone);
            }
        }
    }
}
