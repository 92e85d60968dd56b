namespace Kelvaro;

/// <summary>The achievements screen: one class of achievements at a time as cards, collected from here.</summary>
public class AchievementsMenu : Behaviour
{
    /// <summary>A redraw request: set when an achievement's gems were collected.</summary>
    public static bool modifyed;
}
