namespace Kelvaro;

/// <summary>What publisher paycodes and products give.</summary>
public partial class QvCallback
{
    /// <summary>
    /// Grants a bought product by its sku. For now only the bill type moves (a purchase makes it at least 1)
    /// and the wallet is saved; the products' contents join here.
    /// </summary>
    public static void PurchaseSucc(string sku)
    {
        Keep(new QvCall(nameof(PurchaseSucc), sku));
        CampaignData.LoadgData();
        if (CampaignData.billtype < 1)
        {
            SetUserQvState(1, -1, -1, -1, true);
        }
        CampaignData.SavegData();
    }

    /// <summary>
    /// Grants a video reward or free gift by its paycode (compared in lower case) with the offer's amount.
    /// For now only the double cards ("f1", "f11", "z11") are given; the other paycodes join here.
    /// </summary>
    public static void PurchaseCardSucc(string paycode, int amount)
    {
        Keep(new QvCall(nameof(PurchaseCardSucc), paycode, amount));
        CampaignData.LoadgData();
        switch (paycode.ToLowerInvariant())
        {
            case "f1":
            case "f11":
            case "z11":
                CampaignData.DoubleCard += amount;
                break;
        }
        if (amount > 0)
        {
            CampaignData.SavegData();
        }
    }
}
