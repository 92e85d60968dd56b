namespace Kelvaro;

/// <summary>One card of the skin picker's skin page: a preview, the skin's title and description, and select or buy.</summary>
public class SelectSkinCard : Behaviour
{
    public SkeletonAnimation? skeleton;

    /// <summary>Shown for an owned skin that is not worn.</summary>
    public GameObject? selectButton;

    public SelectSkinMenu? selectSkinMenu;

    [NonSerialized]
    public Unit? unit;

    [NonSerialized]
    public Skin? skin;

    public Text? title;
    public Text? description;

    /// <summary>Shown for a skin not owned.</summary>
    public GameObject? buySkinButton;

    public Text? buySkinPrice;

    /// <summary>Fills the card for a unit template's skin.</summary>
    public void Setup(Unit unit, Skin skin)
    {
        this.unit = unit;
        this.skin = skin;
        var skinName = unit.skeletonAnimation ? unit.skeletonAnimation.initialSkin : SkeletonData.DefaultSkin;
        Debug.Log("Set the skin as: " + skinName);
        if (skeleton)
        {
            // One card serves every kind: it takes the kind's own skeleton before it is dressed.
            var data = unit.skeletonAnimation ? unit.skeletonAnimation.skeletonData : null;
            if (data != null && skeleton.skeletonData != data)
            {
                skeleton.skeletonData = data;
                skeleton.Initialize(true);
            }
            skeleton.Initialize(false);
            if (skeleton.valid)
            {
                UnitSkinDisplay.Dress(skeleton, unit, skin);
                if (unit.standAnimations.Length > 0)
                {
                    skeleton.state.SetAnimation(0, unit.standAnimations[0], true);
                }
            }
        }
        if (title)
        {
            title.text = skin.title;
        }
        if (description)
        {
            description.text = skin.description;
        }
        if (buySkinPrice)
        {
            buySkinPrice.SetNumber(skin.cost);
        }
        var button = GetComponent<Button>();
        if (SkinData.GetCurrentSkin(unit.type).name == skin.name)
        {
            Show(selectButton, false);
            Show(buySkinButton, false);
            if (button)
            {
                button.enabled = false;
            }
            return;
        }
        if (button)
        {
            button.enabled = true;
        }
        var owned = SkinData.IsPurchased(unit.type, skin.name);
        Show(selectButton, owned);
        Show(buySkinButton, !owned);
    }

    /// <summary>The card's button: equips an owned skin, else tries to buy it.</summary>
    public void TapSkinButton()
    {
        if (!unit || skin == null)
        {
            return;
        }
        if (SkinData.IsPurchased(unit.type, skin.name))
        {
            SelectSkin();
        }
        else
        {
            BuySkin();
        }
    }

    /// <summary>Equips the skin and redraws the page.</summary>
    public void SelectSkin()
    {
        if (!unit || skin == null)
        {
            return;
        }
        SkinData.SetSkin(unit.type, skin.name, true);
        Redraw();
    }

    /// <summary>Buys the skin, equips it when the purchase went through, and redraws the page.</summary>
    public void BuySkin()
    {
        if (!unit || skin == null)
        {
            return;
        }
        SkinData.Purchase(unit.type, skin.name, false);
        SkinData.SetSkin(unit.type, skin.name, true);
        Redraw();
    }

    private void Redraw()
    {
        if (selectSkinMenu && unit)
        {
            selectSkinMenu.ShowSkinSelection(unit);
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
