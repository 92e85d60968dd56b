namespace Kelvaro;

/// <summary>The HUD's end-of-battle overlays, which the battle's end shows and hides.</summary>
public partial class Hud
{
    /// <summary>The win screen, carrying its <see cref="WinMenu"/>; hidden until a win's delayed handling.</summary>
    public GameObject? winScreen;

    /// <summary>The campaign's defeat screen; hidden until a loss's delayed handling.</summary>
    public GameObject? defeatScreen;

    /// <summary>The panel shown after a lost endless night.</summary>
    public GameObject? endlessNightsDefeatScreen;

    /// <summary>The popup that shows newly opened unit kinds after some campaign wins.</summary>
    public GameObject? unitUnlockedMenu;

    /// <summary>The HUD's touch test; switched off while the item shop is open over the battle.</summary>
    public GraphicRaycaster? raycaster;
}
