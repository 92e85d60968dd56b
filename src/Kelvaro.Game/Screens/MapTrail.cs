namespace Kelvaro;

/// <summary>
/// The campaign map's trail from the start to the level the slot has reached. It remembers across scene
/// loads how far the trail was last found drawn, so that only the newest stretch is drawn dot by dot.
/// </summary>
public class MapTrail : Behaviour
{
    /// <summary>Index of the last stretch found completely drawn; -1 draws the whole trail anew.</summary>
    public static int levelDisplayedTo = -1;

    /// <summary>Forgets the drawn trail (another save slot has its own).</summary>
    public static void Reset() => levelDisplayedTo = -1;
}
