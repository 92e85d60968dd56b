namespace Kelvaro;

/// <summary>
/// The floating "+amount" shown over the player's gold sources (statue income, the sash, a miner's drop-off):
/// a pooled effect moved onto the battle's screen-space canvas at a world point.
/// </summary>
public static class GoldPopup
{
    /// <summary>Takes the pooled effect, puts it at <paramref name="position"/> on the screen-space canvas and writes "+amount" into its first text.</summary>
    public static void Show(string effectName, Vector3 position, int amount)
    {
        var popup = AssetCache.GetEffect(effectName);
        if (!popup)
        {
            return;
        }
        var game = Game.instance;
        if (game && game.screenSpaceCanvas)
        {
            popup.transform.SetParent(game.screenSpaceCanvas.transform, false);
        }
        popup.transform.position = position;
        var label = popup.GetComponentInChildren<Text>(true);
        if (label)
        {
            label.SetNumber(amount, "+");
        }
    }
}
