using static Kelvaro.Engine.SceneReferences;

namespace Kelvaro;

/// <summary>A button's way to show or hide a panel of its screen (the shop's gem panel opens and closes so).</summary>
public class PanelSwitch : Behaviour
{
    /// <summary>The panel shown and hidden.</summary>
    public GameObject? panel;

    public void Show() => SetShown(panel, true);

    public void Hide() => SetShown(panel, false);
}
