using System.Globalization;

namespace Kelvaro;

/// <summary>A gem counter that eases a tenth of the way toward the real balance each frame.</summary>
public class GemsDisplay : Behaviour
{
    public Text? text;
    public float currentGems;

    private int shown = int.MinValue;

    protected override void Start()
    {
        ShopData.Load();
        currentGems = ShopData.gems;
        Show();
    }

    protected override void Update()
    {
        if (currentGems != ShopData.gems)
        {
            currentGems = Mathf.Lerp(currentGems, ShopData.gems, 0.1f);
        }
        Show();
    }

    private void Show()
    {
        var rounded = Mathf.RoundToInt(currentGems);
        if (rounded != shown && text)
        {
            shown = rounded;
            text!.text = rounded.ToString(CultureInfo.InvariantCulture);
        }
    }
}
