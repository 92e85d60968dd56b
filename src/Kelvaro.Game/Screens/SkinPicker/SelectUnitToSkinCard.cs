namespace Kelvaro;

/// <summary>A figure of the skin picker's unit page: its kind in the current skin, following equips as they happen.</summary>
public class SelectUnitToSkinCard : Behaviour
{
    [NonSerialized]
    public SkeletonAnimation? skeleton;

    public SelectSkinMenu? selectSkinMenu;

    /// <summary>The skeleton skin the figure starts with.</summary>
    [ContentKey(ContentKeys.Skin)]
    public string spineDefaultSkinForUnit = "";

    /// <summary>The figure's looping clip.</summary>
    [ContentKey(ContentKeys.Clip)]
    public string spineStandAnimation = "";

    /// <summary>The kind's unit template.</summary>
    public Unit? unit;

    protected override void Start()
    {
        skeleton = GetComponentInChildren<SkeletonAnimation>(true);
        if (skeleton)
        {
            skeleton.Initialize(false);
            if (skeleton.valid && spineDefaultSkinForUnit.Length > 0 && skeleton.skeleton.Data.HasSkin(spineDefaultSkinForUnit))
            {
                skeleton.skeleton.SetSkin(spineDefaultSkinForUnit);
            }
            if (spineStandAnimation.Length > 0)
            {
                skeleton.state.SetAnimation(0, spineStandAnimation, true);
            }
        }
        var button = GetComponentInChildren<Button>(true);
        if (button)
        {
            button.onClick.RemoveAllListeners();
            button.onClick.AddListener(Tap);
        }
    }

    // The current skin every frame, so an equip on the skin page shows here at once.
    protected override void Update()
    {
        if (unit && skeleton)
        {
            unit.SetSlotsForSkinSelect(skeleton, SkinData.GetCurrentSkin(unit.type), UnitSkinDisplay.DISPLAY_LEVEL);
        }
    }

    private void Tap()
    {
        if (selectSkinMenu && unit)
        {
            selectSkinMenu.ShowSkinSelection(unit);
        }
    }
}
