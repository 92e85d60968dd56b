namespace Kelvaro.Engine;

/// <summary>What became of a <see cref="PlatformMessage"/>.</summary>
public enum MessageDelivery
{
    /// <summary>Held for a later frame.</summary>
    Waiting,

    /// <summary>Handed to a receiver: a behaviour of the named active object had the method and it was called.</summary>
    Taken,

    /// <summary>
    /// No receiver took it: no active object had the name, none of its behaviours had the method, or the host
    /// ended before the frame it was due in (a new host starts with nothing held).
    /// </summary>
    NotTaken,
}
