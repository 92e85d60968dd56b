namespace Kelvaro.Engine;

/// <summary>
/// Messages a platform service sends to the game by object and method name, with one text, as a phone
/// SDK calls into the engine from its own side. They are held and handed out at the start of the next
/// frame, on the main thread and never inside the call that caused them: each goes to every behaviour of
/// the active object of that name that has the method. A message for an object that is not there is
/// dropped with a warning.
/// </summary>
public static class PlatformMessages
{
    private static readonly List<(string ObjectName, string MethodName, string Text)> dueNextFrame = new();
    private static readonly List<(string ObjectName, string MethodName, string Text)> delivering = new();

    /// <summary>Messages waiting for the next frame.</summary>
    public static int Pending => dueNextFrame.Count;

    /// <summary>Holds a message for the next frame.</summary>
    public static void Send(string objectName, string methodName, string text) => dueNextFrame.Add((objectName, methodName, text));

    /// <summary>Hands out the messages held for this frame, in the order they were sent.</summary>
    internal static void Deliver()
    {
        if (dueNextFrame.Count == 0)
        {
            return;
        }
        delivering.AddRange(dueNextFrame);
        dueNextFrame.Clear();
        foreach (var (objectName, methodName, text) in delivering)
        {
            var target = GameObject.Find(objectName);
            if (target == null)
            {
                Debug.LogWarning("Platform message " + methodName + " dropped: no object named " + objectName);
                continue;
            }
            target.SendMessage(methodName, text);
        }
        delivering.Clear();
    }

    /// <summary>Nothing held (a new host starts clean).</summary>
    internal static void Reset()
    {
        dueNextFrame.Clear();
        delivering.Clear();
    }
}
