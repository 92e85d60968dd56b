namespace Kelvaro.Engine;

/// <summary>
/// One message a platform service sent through <see cref="PlatformMessages"/>, and its delivery report: the
/// sender keeps it to learn whether a receiver took it, as a phone SDK learns whether the game acknowledged
/// a purchase it reported, and may send it again when none did.
/// </summary>
public sealed class PlatformMessage
{
    internal PlatformMessage(string objectName, string methodName, string text, int dueFrame)
    {
        ObjectName = objectName;
        MethodName = methodName;
        Text = text;
        DueFrame = dueFrame;
    }

    /// <summary>The object the message is addressed to, by name.</summary>
    public string ObjectName { get; }

    /// <summary>The method called on each of its behaviours that has one.</summary>
    public string MethodName { get; }

    /// <summary>The one text passed.</summary>
    public string Text { get; }

    /// <summary>Whether a receiver has taken it yet; <see cref="MessageDelivery.Waiting"/> until its frame.</summary>
    public MessageDelivery Delivery { get; internal set; }

    /// <summary>The frame (<see cref="Time.frameCount"/>) at whose start it is handed out.</summary>
    internal int DueFrame { get; }
}
