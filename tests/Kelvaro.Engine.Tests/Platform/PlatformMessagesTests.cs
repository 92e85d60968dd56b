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

        PlatformMessages.Send("Bridge", "OnPaid", "a");
        PlatformMessages.Send("Hidden", "OnPaid", "b");
        PlatformMessages.Send("Nobody", "OnPaid", "c");
        PlatformMessages.Send("Bridge", "OnPaid", "d");
        Assert.Equal(4, PlatformMessages.Pending);
        host.RunFrame();

        Assert.Equal(new[] { "start 1", "update 1", "paid a 2", "paid d 2", "update 2" }, receiver.Seen);
        Assert.Empty(hidden.Seen);
        Assert.True(Debug.Contains("Platform message OnPaid dropped: no object named Nobody"));

        PlatformMessages.Send("Bridge", "OnPaid", "e");
        TestEngine.Create();
        Assert.Equal(0, PlatformMessages.Pending);
    }
}
