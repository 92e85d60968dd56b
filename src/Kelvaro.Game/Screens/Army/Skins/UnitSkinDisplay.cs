using static Kelvaro.Engine.SceneReferences;

namespace Kelvaro;

/// <summary>One animated figure of the skin screens: its kind's unit wearing a skin, standing.</summary>
public class UnitSkinDisplay : Behaviour
{
    /// <summary>The pieces of the last entry of every list: the look of the top upgrade level.</summary>
    public const int DISPLAY_LEVEL = 10;

    public SkeletonAnimation? skeleton;

    /// <summary>Shown while the figure's kind is the chosen one.</summary>
    public GameObject? selectedStar;

    /// <summary>The kind of the skin shown.</summary>
    [NonSerialized]
    public Skin.SkinableUnit unitType;

    /// <summary>
    /// Dresses the figure in a skin and starts its stand at a random point of its first second, so figures
    /// side by side do not move in step. Without a unit template or a ready skeleton it keeps its figure.
    /// </summary>
    public void Init(Skin skin)
    {
        unitType = skin.unit;
        var template = AssetCache.GetUnitPrefab(Skin.GetTypeFromSkinnableUnit(skin.unit));
        var unit = template ? template.GetComponent<Unit>() : null;
        if (!unit)
        {
            Debug.Log("No unit template to show the skin " + skin.name);
            return;
        }
        // A figure shown with its tab may be asked before its skeleton has woken: build it from its data now.
        if (skeleton)
        {
            skeleton.Initialize(false);
        }
        if (!skeleton || !skeleton.valid)
        {
            Debug.Log("Skeleton is not ready");
            return;
        }
        Dress(skeleton, unit, skin);
        var stand = unit.standAnimations.Length > 0 ? unit.standAnimations[0] : "";
        var entry = stand.Length > 0 ? skeleton.state.SetAnimation(0, stand, true) : null;
        if (entry is not null)
        {
            entry.TrackTime = Random.Range(0f, 1f);
        }
    }

    /// <summary>Shows or hides the figure's star.</summary>
    public void SetSelected(bool selected)
    {
        SetShown(selectedStar, selected);
    }

    /// <summary>
    /// A preview skeleton in the template's starting skeleton skin and setup pose, with the skin's pieces of
    /// the top level in its slots.
    /// </summary>
    internal static void Dress(SkeletonAnimation preview, Unit unit, Skin skin)
    {
        var skinName = unit.skeletonAnimation ? unit.skeletonAnimation.initialSkin : SkeletonData.DefaultSkin;
        var data = preview.skeletonData;
        if (data != null && data.HasSkin(skinName))
        {
            preview.skeleton.SetSkin(skinName);
        }
        preview.skeleton.SetToSetupPose();
        unit.SetSlotsForSkinSelect(preview, skin, DISPLAY_LEVEL);
    }
}
