namespace Kelvaro.Engine;

/// <summary>
/// Messages a platform service sends to the game by object and method name, with one text, as a phone
/// SDK calls into the engine from its own side. They are held and handed out at the start of a later
/// frame (the next one unless the sender asks for more), on the main thread and never inside the call that
/// caused them, in the order they were sent: each goes to every behaviour of the active object of that name
/// that has the method. Every message reports its delivery (<see cref="PlatformMessage.Delivery"/>): one that
/// no receiver took (no such object, no such method, or a host that ended first) says so, and one for a
/// missing object or method is also a warning.
/// </summary>
public static class PlatformMessages
{
    private static readonly List<PlatformMessage> held = new();
    private static readonly List<PlatformMessage> delivering = new();

    /// <summary>Messages waiting for a later frame.</summary>
    public static int Pending => held.Count;

    /// <summary>
    /// Holds a message for the start of the frame <paramref name="frames"/> frames on (1, the next frame, at
    /// the least) and returns it, so the sender can read its delivery report.
    /// </summary>
    public static PlatformMessage Send(string objectName, string methodName, string text, int frames = 1)
    {
        var message = new PlatformMessage(objectName, methodName, text, Time.frameCount + Math.Max(frames, 1));
        held.Add(message);
        return message;
    }

    /// <summary>Hands out the messages due in this frame, in the order they were sent; later ones stay held.</summary>
    internal static void Deliver()
    {
        if (held.Count == 0)
        {
            return;
        }
        var frame = Time.frameCount;
        var kept = 0;
        for (var i = 0; i < held.Count; i++)
        {
            var message = held[i];
            if (message.DueFrame <= frame)
            {
                delivering.Add(message);
            }
            else
            {
                held[kept++] = message;
            }
        }
        held.RemoveRange(kept, held.Count - kept);
        for (var i = 0; i < delivering.Count; i++)
        {
            Hand(delivering[i]);
        }
        delivering.Clear();
    }

    private static void Hand(PlatformMessage message)
    {
        var target = GameObject.Find(message.ObjectName);
        if (target == null)
        {
            message.Delivery = MessageDelivery.NotTaken;
            Debug.LogWarning("Platform message " + message.MethodName + " dropped: no object named " + message.ObjectName);
            return;
        }
        if (target.SendMessageCounted(message.MethodName, message.Text) == 0)
        {
            message.Delivery = MessageDelivery.NotTaken;
            Debug.LogWarning("Platform message " + message.MethodName + " dropped: no behaviour of " + message.ObjectName + " has the method");
            return;
        }
        message.Delivery = MessageDelivery.Taken;
    }

    /// <summary>Nothing held (a new host starts clean): what was still waiting was taken by no receiver.</summary>
    internal static void Reset()
    {
        foreach (var message in held)
        {
            message.Delivery = MessageDelivery.NotTaken;
        }
        held.Clear();
        delivering.Clear();
    }
}
