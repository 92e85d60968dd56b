namespace Kelvaro.Engine.Tests;

public class PlatformMessagesTests
{
    private sealed class Receiver : Behaviour
    {
        public readonly List<string> Seen = new();

        protected internal override void Start() => Seen.Add($"start {Time.frameCount}");

        protected internal override void Update() => Seen.Add($"update {Time.frameCount}");

        public void OnPaid(string text) => Seen.Add($"paid {text} {Time.frameCount}");
    }

    [Fact]
    public void A_message_waits_for_the_start_of_the_next_frame_and_goes_to_the_active_object_of_its_name()
    {
        var host = TestEngine.Create();
        var receiver = new GameObject("Bridge").AddComponent<Receiver>();
        var hidden = new GameObject("Hidden").AddComponent<Receiver>();
        hidden.gameObject.SetActive(false);
        host.RunFrame();

        var sent = new[]
        {
            PlatformMessages.Send("Bridge", "OnPaid", "a"),
            PlatformMessages.Send("Hidden", "OnPaid", "b"),
            PlatformMessages.Send("Nobody", "OnPaid", "c"),
            PlatformMessages.Send("Bridge", "OnRefund", "d"),
            PlatformMessages.Send("Bridge", "OnPaid", "e"),
        };
        Assert.Equal(5, PlatformMessages.Pending);
        Assert.All(sent, message => Assert.Equal(MessageDelivery.Waiting, message.Delivery));
        host.RunFrame();

        Assert.Equal(new[] { "start 1", "update 1", "paid a 2", "paid e 2", "update 2" }, receiver.Seen);
        Assert.Empty(hidden.Seen);
        Assert.Equal(
            new[] { MessageDelivery.Taken, MessageDelivery.NotTaken, MessageDelivery.NotTaken, MessageDelivery.NotTaken, MessageDelivery.Taken },
            sent.Select(message => message.Delivery));
        Assert.True(Debug.Contains("Platform message OnPaid dropped: no object named Nobody"));
        Assert.True(Debug.Contains("Platform message OnRefund dropped: no behaviour of Bridge has the method"));
    }

    [Fact]
    public void A_later_message_waits_its_frames_in_the_order_sent_and_one_a_new_host_cuts_short_reports_no_receiver()
    {
        var host = TestEngine.Create();
        var receiver = new GameObject("Bridge").AddComponent<Receiver>();
        host.RunFrame();

        var late = PlatformMessages.Send("Bridge", "OnPaid", "late", frames: 3);
        PlatformMessages.Send("Bridge", "OnPaid", "soon");
        PlatformMessages.Send("Bridge", "OnPaid", "same frame as late", frames: 3);
        host.RunFrames(3);

        Assert.Equal(new[] { "paid soon 2", "paid late 4", "paid same frame as late 4" }, receiver.Seen.Where(seen => seen.StartsWith("paid", StringComparison.Ordinal)));
        Assert.Equal(MessageDelivery.Taken, late.Delivery);

        var cut = PlatformMessages.Send("Bridge", "OnPaid", "never");
        TestEngine.Create();
        Assert.Equal(0, PlatformMessages.Pending);
        Assert.Equal(MessageDelivery.NotTaken, cut.Delivery);
    }
}
