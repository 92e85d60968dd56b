namespace Kelvaro;

/// <summary>A badge of the current difficulty, shown only in the development editor; elsewhere it hides itself.</summary>
public class DifficultyDisplay : Behaviour
{
    public Sprite? normal;
    public Sprite? hard;
    public Sprite? insane;

    protected override void Start()
    {
        if (!Application.isEditor)
        {
            gameObject.SetActive(false);
            return;
        }
        var picture = CampaignData.difficulty switch
        {
            0 => normal,
            1 => hard,
            2 => insane,
            _ => null,
        };
        var image = transform.childCount > 0 ? transform.GetChild(0).GetComponent<Image>() : null;
        if (image && picture is not null)
        {
            image!.sprite = picture;
        }
    }
}
