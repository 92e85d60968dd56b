using System.Globalization;
using static Kelvaro.Engine.SceneReferences;

namespace Kelvaro;

/// <summary>One achievement on the achievements screen: its texts, picture, marks and collect button.</summary>
public class AchievementCard : Behaviour
{
    public Text? title;
    public Text? description;
    public Image? image;

    /// <summary>The unlocked mark.</summary>
    public Image? check;

    /// <summary>The name of the achievement shown; what the collect button collects.</summary>
    public Text? achievementname;

    /// <summary>The collect button, with its price line <see cref="costtext"/>.</summary>
    public GameObject? rewardbtn;

    public GameObject? lockimg;

    /// <summary>The collected mark.</summary>
    public GameObject? rewardedimg;

    public Text? costtext;

    /// <summary>Fills the card for an achievement by its state: locked, unlocked with gems to collect, or collected.</summary>
    public void Show(AchievementsData.Achievement achievement)
    {
        var name = achievement.type.ToString();
        SetShown(check, AchievementsData.IsUnlocked(name));
        SetText(title, achievement.name);
        SetText(description, achievement.description);
        SetTerm(title, name + "_TITLE");
        SetTerm(description, name + "_DESCRIPTION");
        AchievementPopup.ShowPicture(image, name);
        SetText(achievementname, name);
        switch (AchievementsData.GetAchievementState(name))
        {
            case 1:
                SetShown(rewardbtn, true);
                SetText(costtext, "领取" + achievement.cost.Value.ToString(CultureInfo.InvariantCulture) + "钻");
                SetShown(rewardedimg, false);
                SetShown(lockimg, false);
                break;
            case 2:
                SetShown(rewardbtn, true);
                SetShown(rewardedimg, true);
                SetShown(lockimg, false);
                break;
            default:
                SetShown(rewardbtn, false);
                SetShown(rewardedimg, false);
                SetShown(lockimg, true);
                break;
        }
    }

    /// <summary>The collect button: collects the gems of the achievement shown; the list redraws on the next frame.</summary>
    public void DoReward()
    {
        if (achievementname && !string.IsNullOrEmpty(achievementname!.text))
        {
            AchievementsData.Reward(achievementname.text);
        }
    }
}
