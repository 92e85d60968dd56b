namespace Kelvaro;

/// <summary>The rate panel of the main menu: kept hidden, with nothing of its own to do.</summary>
public class RateMenu : Behaviour
{
    /// <summary>Set at start and never read.</summary>
    public static bool IS_FIRST_TIME_ON_GAME_MENU_THIS_SESSION = true;

    public void Rate()
    {
    }
}
