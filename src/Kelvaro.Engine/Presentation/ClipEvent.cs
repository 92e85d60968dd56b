namespace Kelvaro.Engine;

/// <summary>
/// A call bound to a moment of an animator state or a clip animation: when playback reaches
/// <see cref="time"/>, the method <see cref="function"/> is called on the behaviours of the animated
/// object, as a message (so every behaviour that has the method gets it).
/// </summary>
public sealed class ClipEvent
{
    /// <summary>Seconds into the clip.</summary>
    public float time;

    /// <summary>The method to call: no arguments, or one string, int, float, bool or enumeration argument.</summary>
    public string function = "";

    /// <summary>The argument, as written in the data; turned into the method's parameter type.</summary>
    public string? parameter;
}

/// <summary>Moves a playhead over a clip and fires the clip's events on the way.</summary>
internal static class ClipTimeline
{
    /// <summary>Guards against a clip so short that one frame would cross it thousands of times.</summary>
    private const int MaxPassesPerAdvance = 64;

    /// <summary>
    /// Fires the events whose moments lie in (from, to] on the clip's timeline; a looping clip repeats
    /// its events on every pass, a clip that does not loop has one pass. With <paramref name="fromStart"/>
    /// (the first advance after playback began) an event at the very start fires too.
    /// For example with length 1 and looping, an advance from 0.9 to 2.1 fires an event at 0.5 once
    /// (at 1.5) and one at 0.95 twice (at 0.95 and 1.95).
    /// </summary>
    internal static void FireEvents(List<ClipEvent>? events, GameObject target, float from, float to, float length, bool loop, bool fromStart)
    {
        if (events is null || events.Count == 0 || to < from)
        {
            return;
        }
        var firstPass = 0;
        var lastPass = 0;
        if (loop && length > 0f)
        {
            firstPass = (int)MathF.Floor(from / length);
            lastPass = System.Math.Min((int)MathF.Floor(to / length), firstPass + MaxPassesPerAdvance);
        }
        for (var pass = firstPass; pass <= lastPass; pass++)
        {
            var passStart = pass * length;
            for (var i = 0; i < events.Count; i++)
            {
                var clipEvent = events[i];
                if (clipEvent is null || clipEvent.time > length || clipEvent.time < 0f)
                {
                    continue;
                }
                var at = passStart + clipEvent.time;
                var reached = at > from || (fromStart && at == from);
                if (reached && at <= to && target)
                {
                    target.SendMessage(clipEvent.function, clipEvent.parameter);
                }
            }
        }
    }
}
