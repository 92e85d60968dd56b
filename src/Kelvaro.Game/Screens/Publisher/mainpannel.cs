using static Kelvaro.Engine.SceneReferences;

namespace Kelvaro;

/// <summary>
/// The currency bar of the hub screens: the gem and card counts and a back button that leaves the screen
/// the bar belongs to (<see cref="SourceType"/>: 0 main menu, 1 army hub, 2 shop).
/// </summary>
#pragma warning disable CS8981 // The bar's name is its saved template's component name.
public class mainpannel : Behaviour
#pragma warning restore CS8981
{
    // The scenes it leads to, by name: the content lint looks each up, so a missing scene fails the check
    // rather than the press that would load it.
    [ContentKey(ContentKeys.Scene)]
    public string mainMenuScene = "MainMenu";

    public Text? textgems;
    public Text? textskill;
    public Text? textlorry;
    public Text? texttour;
    public Text? textdouble;
    public Text? texthero;
    public GameObject? backbtn;

    /// <summary>Whether the back button shows.</summary>
    public bool IsShowBackbtn;

    /// <summary>The screen the bar belongs to: 0 main menu, 1 army hub, 2 shop.</summary>
    public int SourceType;

    protected override void Start() => Refresh();

    protected override void Update() => Refresh();

    /// <summary>
    /// Leaves the bar's screen; nothing while a chest is being opened. The screen's own <c>Return</c> consumes
    /// its link.
    /// </summary>
    public void BackbtnClick()
    {
        if (OpenLootBoxScreen.IsShowing())
        {
            return;
        }
        switch (SourceType)
        {
            case 0:
                QvCallback.ShowAdv(88, 1, 1, 5, "", 0, -1, -1);
                StartCoroutine(LoadingScreen.LoadLevel(mainMenuScene, false, Army.LOADING_TIME));
                break;
            case 1:
                Army.Return();
                break;
            case 2:
                Shop.Return();
                break;
        }
    }

    private void Refresh()
    {
        SetShown(backbtn, IsShowBackbtn);
        SetCount(textgems, (int)ShopData.gemsToDisplay);
        SetCount(textskill, CampaignData.SkillCard);
        SetCount(textlorry, CampaignData.LotteryCard);
        SetCount(texttour, CampaignData.TournaCard);
        SetCount(textdouble, CampaignData.DoubleCard);
        SetCount(texthero, CampaignData.HeroCard);
    }

    private static void SetCount(Text? text, int count)
    {
        if (text)
        {
            text.SetNumber(count);
        }
    }
}
