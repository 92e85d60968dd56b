namespace Kelvaro;

/// <summary>Event records passed to the publisher SDK, which this build does not link: records go nowhere.</summary>
public static class RecordData
{
    /// <summary>False at process start; the first battle start sets it and sends "login_enb".</summary>
    public static bool isenterbattle;

    /// <summary>Passes one event-record text to the publisher SDK.</summary>
    public static void Record(string text)
    {
    }

    /// <summary>Records a step of the intro: "story_" + the state ("begin", "skip").</summary>
    public static void RecordStory(string state) => Record("story_" + state);
}
