namespace Kelvaro;

/// <summary>
/// A two-page skin picker: the unit page's figures in their current skins, and for a tapped figure the
/// skin page with one card per skin of its kind. Owning, buying and equipping are the skin store's.
/// </summary>
public class SelectSkinMenu : Behaviour
{
    /// <summary>The unit page.</summary>
    public GameObject? selectUnit;

    /// <summary>The skin page.</summary>
    public GameObject? selectSkin;

    protected override void Start() => SkinData.Load();

    protected override void OnEnable() => BackToUnitSelectMenu();

    /// <summary>Back to the unit page.</summary>
    public void BackToUnitSelectMenu()
    {
        Show(selectUnit, true);
        Show(selectSkin, false);
    }

    /// <summary>
    /// The skin page of a unit template's kind: one card per skin, copies of the first card made while the
    /// page holds too few (they stay for later visits), the cards past the kind's skins hidden.
    /// </summary>
    public void ShowSkinSelection(Unit unit)
    {
        Show(selectUnit, false);
        Show(selectSkin, true);
        if (!selectSkin)
        {
            return;
        }
        var skins = SkinData.GetSkins(unit.type);
        var count = skins == null ? 0 : skins.Count;
        var cards = selectSkin.GetComponentsInChildren<SelectSkinCard>(true);
        if (cards.Length == 0)
        {
            return;
        }
        var first = cards[0];
        for (var made = cards.Length; made < count; made++)
        {
            Instantiate(first.gameObject, first.transform.parent);
        }
        cards = selectSkin.GetComponentsInChildren<SelectSkinCard>(true);
        for (var i = 0; i < cards.Length; i++)
        {
            var shown = i < count;
            cards[i].gameObject.SetActive(shown);
            if (shown)
            {
                cards[i].Setup(unit, skins![i]);
            }
        }
    }

    private static void Show(GameObject? target, bool show)
    {
        if (target)
        {
            target.SetActive(show);
        }
    }
}
