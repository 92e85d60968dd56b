namespace Kelvaro;

/// <summary>
/// The level buttons of a finished campaign's map: one on every map point, each picking its level for the
/// flag (the start point picks level 1). On a campaign in progress the panel hides itself.
/// </summary>
public class CampaignFinishedMap : Behaviour
{
    /// <summary>The template level button; copies are made under its parent.</summary>
    public GameObject? buttonPrefab;

    /// <summary>The map points: child 0 is the start, child n the point of level n.</summary>
    public GameObject? mapPoints;

    /// <summary>The flag (set in the scene for its designer; the trail moves it).</summary>
    public GameObject? flag;

    protected override void Start()
    {
        if (!CampaignData.isCampaignFinished)
        {
            gameObject.SetActive(false);
            return;
        }
        if (!buttonPrefab || !mapPoints)
        {
            return;
        }
        var template = buttonPrefab!;
        var points = mapPoints!.transform;
        for (var i = 0; i < points.childCount; i++)
        {
            var copy = Instantiate(template, template.transform.parent);
            // Named by the point, so the host and tests can press a level by name.
            copy.name = template.name + i;
            copy.transform.localScale = Vector3.one;
            copy.transform.position = points.GetChild(i).position;
            var levelIndex = i;
            var button = copy.GetComponent<Button>();
            if (button)
            {
                button!.onClick.AddListener(() => SelectLevel(levelIndex));
            }
        }
        template.SetActive(false);
    }

    /// <summary>Picks the level the flag goes to and starts; saved with the slot's next save, not here.</summary>
    public void SelectLevel(int levelIndex) =>
        CampaignData.finishedCampaignLevelSelected = Math.Clamp(levelIndex, 1, CampaignData.NUMBER_OF_LEVELS);
}
