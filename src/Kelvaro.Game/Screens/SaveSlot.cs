using static Kelvaro.Engine.SceneReferences;

namespace Kelvaro;

/// <summary>
/// One campaign slot's button on the campaign menu: the slot it shows is its index among its parent's
/// children. It shows the stored slot without loading it, in one of three looks: a finished campaign, an
/// empty slot ("New Campaign") or a campaign in progress with its level's preview picture.
/// </summary>
public class SaveSlot : Behaviour
{
    // The scenes it leads to, by name: the content lint looks each up, so a missing scene fails the check
    // rather than the press that would load it.
    [ContentKey(ContentKeys.Scene)]
    public string mapScene = "Map";

    /// <summary>Minimum seconds of the loader's overlay on the way to the map.</summary>
    public const float MAP_LOADING_TIME = 0.25f;

    public Button? deleteButton;

    public GameObject? confirmDeletion;

    public Text? currentProgressText;

    public Text? campaignedFinishedText;

    public Text? titleText;

    /// <summary>The slot this button shows (0, 1 or 2).</summary>
    public int saveIndex;

    /// <summary>The slot holds a campaign.</summary>
    public bool isActiveSaveSlot;

    /// <summary>One preview picture per level: child n-1 shows level n.</summary>
    public GameObject? levelPreviews;

    protected override void OnEnable()
    {
        saveIndex = transform.GetSiblingIndex();
        ShowSlot();
    }

    /// <summary>Shows the slot as it is stored now.</summary>
    public void ShowSlot()
    {
        var progress = CampaignData.GetSaveSlotProgress(saveIndex);
        var finished = CampaignData.GetSaveSlotIsFinished(saveIndex);
        var time = Game.FormatTime((int)CampaignData.GetSaveSlotTime(saveIndex));
        var difficultyName = CampaignData.DifficultyToString(CampaignData.GetSaveSlotDifficulty(saveIndex));
        SetShown(confirmDeletion, false);
        if (levelPreviews)
        {
            var previews = levelPreviews!.transform;
            for (var i = 0; i < previews.childCount; i++)
            {
                previews.GetChild(i).gameObject.SetActive(false);
            }
        }
        SetShown(campaignedFinishedText, false);
        SetShown(titleText, true);
        if (finished)
        {
            SetText(currentProgressText, difficultyName + " (" + time + ")");
            SetTerm(campaignedFinishedText, "Campaign Finished");
            SetShown(campaignedFinishedText, true);
            SetShown(titleText, false);
            ShowPreview(progress);
            isActiveSaveSlot = true;
            SetShown(deleteButton, true);
        }
        else if (progress < 0)
        {
            isActiveSaveSlot = false;
            SetShown(deleteButton, false);
            SetTerm(titleText, "New Campaign");
            SetText(currentProgressText, "");
        }
        else
        {
            SetTerm(currentProgressText, "Level", " " + progress + " (" + difficultyName + ")");
            SetShown(deleteButton, true);
            SetTerm(titleText, "Continue Campaign", " (" + time + ")");
            ShowPreview(progress);
            isActiveSaveSlot = true;
        }
    }

    /// <summary>The slot button: a stored campaign goes on from the map; an empty slot starts the difficulty choice.</summary>
    public void OnButtonPress()
    {
        CampaignData.SetSaveSlot(saveIndex);
        if (isActiveSaveSlot)
        {
            CampaignData.Load();
            StartCoroutine(LoadingScreen.LoadLevel(mapScene, true, MAP_LOADING_TIME));
            return;
        }
        var menu = CampaignMenu.instance;
        if (menu)
        {
            menu!.StartNewCampaignButton();
        }
        else
        {
            Debug.Log("No campaign menu to start a new campaign in slot " + saveIndex);
        }
    }

    /// <summary>The delete button: asks for confirmation.</summary>
    public void DeleteSaveSlot()
    {
        SetShown(confirmDeletion, true);
        SetShown(deleteButton, false);
    }

    /// <summary>The confirmation's yes: deletes the slot and shows it again.</summary>
    public void ConfirmDeletion()
    {
        CampaignData.DeleteSaveSlot(saveIndex);
        ShowSlot();
    }

    /// <summary>The confirmation's no.</summary>
    public void CancelDeletion()
    {
        SetShown(confirmDeletion, false);
        SetShown(deleteButton, true);
    }

    /// <summary>
    /// Shows the preview of a level; a stored level with no picture (outside 1-12, as the map's back key
    /// and a save can leave it) shows none rather than failing the whole button.
    /// </summary>
    private void ShowPreview(int progress)
    {
        if (!levelPreviews)
        {
            return;
        }
        var previews = levelPreviews!.transform;
        if (progress < 1 || progress > previews.childCount)
        {
            Debug.Log("No level preview for level " + progress + " of slot " + saveIndex);
            return;
        }
        previews.GetChild(progress - 1).gameObject.SetActive(true);
    }
}
