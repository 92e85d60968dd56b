using static Kelvaro.Engine.SceneReferences;

namespace Kelvaro;

/// <summary>
/// The multi-day pack panel: three sub-panels (new-player packs, day packs, month packs) and a button per
/// pack "23" to "28" whose text follows the pack's state every frame: its price while on sale, "领取" while
/// today's share waits, "今日已领" once claimed.
/// </summary>
public class OffItem : Behaviour
{
    public GameObject? newoff;
    public GameObject? dayoff;
    public GameObject? monthoff;

    public Text? day3text;
    public Text? day5text;
    public Text? day7text;
    public Text? day14text;
    public Text? daymonthtext;
    public Text? dayforevertext;

    /// <summary>The purchase type of a pack bought on this panel.</summary>
    public const int PURCHASE_TYPE = 20;

    /// <summary>A multi-day pack's state: 0 buy, 1 claim today, 2 claimed today.</summary>
    public static int getOffPaycodeState(string paycode) => QvCallback.GetOffPaycodeState(paycode);

    protected override void Start()
    {
        ShowOffMenu(0);
        ShowTexts();
    }

    protected override void Update() => ShowTexts();

    /// <summary>Shows sub-panel 1 (day packs) or 2 (month packs); any other value the new-player packs.</summary>
    public void ShowOffMenu(int panel)
    {
        var shown = panel == 1 || panel == 2 ? panel : 0;
        SetShown(newoff, shown == 0);
        SetShown(dayoff, shown == 1);
        SetShown(monthoff, shown == 2);
    }

    /// <summary>Claims today's share of a bought pack, or starts the purchase of one on sale; nothing once claimed today.</summary>
    public void DoOffPurchase(string paycode)
    {
        switch (getOffPaycodeState(paycode))
        {
            case 1:
                QvCallback.PurchaseSucc(paycode);
                break;
            case 0:
                QvCallback.ShowPurchase(PURCHASE_TYPE, paycode, -1, "");
                break;
        }
    }

    private void ShowTexts()
    {
        ShowText(day3text, "23");
        ShowText(day5text, "24");
        ShowText(day7text, "25");
        ShowText(day14text, "26");
        ShowText(daymonthtext, "27");
        ShowText(dayforevertext, "28");
    }

    private static void ShowText(Text? text, string paycode) => SetText(text, getOffPaycodeState(paycode) switch
    {
        1 => "领取",
        2 => "今日已领",
        _ => QvCallback.GetOffPrice(paycode),
    });
}
