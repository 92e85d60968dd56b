/*
 * Polls the star count on start and every update, so the label and bar follow changes without
 * being notified.
 */
using System.Globalization;

namespace Kelvaro;

/// <summary>The stars held toward the next chest, as "stars/20" and a bar.</summary>
public class StarsPanel : Behaviour
{
    public Text? currentStars;
    public Image? currentStarsBar;

    protected override void Start() => Refresh();

    protected override void Update() => Refresh();

    private void Refresh()
    {
        var stars = LootBoxData.GetCurrentStars();
        if (currentStars)
        {
            currentStars!.text = stars.ToString(CultureInfo.InvariantCulture) + "/" + LootBoxData.CHEST_UNLOCK_WITH_STARS_AMOUNT;
        }
        if (currentStarsBar)
        {
            // The cast keeps the division fractional: 5 stars of 20 fill 0.25 of the bar.
            currentStarsBar!.fillAmount = stars / (float)LootBoxData.CHEST_UNLOCK_WITH_STARS_AMOUNT;
        }
    }
}
