using System.Collections.Immutable;
using static Kelvaro.Engine.SceneReferences;

namespace Kelvaro;

/// <summary>
/// The hero roster on the hub's army tab: the six kinds in their skins and upgrades, which are open, a
/// short description of the selected kind, and the "try" button that opens a locked kind for the coming
/// battle with hero cards. Unit indices: 0 miner, 1 sword, 2 bow, 3 spear, 4 caster, 5 giant.
/// </summary>
public class ArmyMember : Behaviour
{
    // The kinds' descriptions, by unit index.
    private static readonly ImmutableArray<string> Descriptions =
    [
        "矿工 挖金, 组成后勤部队",
        "剑士 攻击, 冲锋主力军",
        "弓箭手 远程攻击 第1关后解锁",
        "矛士 可攻可守 第4关后解锁",
        "巫师 战队灵魂   第6关后解锁",
        "巨人  无敌般的存在 第9关后解锁",
    ];

    public SkeletonAnimation? miner;
    public SkeletonAnimation? zazedazavo;
    public SkeletonAnimation? archer;
    public SkeletonAnimation? ridizoza;
    public SkeletonAnimation? rarevuda;
    public SkeletonAnimation? giant;

    [NonSerialized]
    public Unit? minerUnit;
    [NonSerialized]
    public Unit? zazedazavoUnit;
    [NonSerialized]
    public Unit? archerUnit;
    [NonSerialized]
    public Unit? ridizozaUnit;
    [NonSerialized]
    public Unit? rarevudaUnit;
    [NonSerialized]
    public Unit? giantUnit;

    public Text? heroinfo;
    public GameObject? TryBtn;
    public Text? OwneredHeroCard;
    public Text? NeedHeroCard;

    /// <summary>Selection marks by unit index.</summary>
    public GameObject[] ChoicedImg = Array.Empty<GameObject>();

    /// <summary>Lock pictures by unit index (2 to 5 used).</summary>
    public GameObject[] LockedImg = Array.Empty<GameObject>();

    /// <summary>"Open" pictures by unit index (2 to 5 used).</summary>
    public GameObject[] UnLockedImg = Array.Empty<GameObject>();

    /// <summary>The selected unit index; -1 before the first selection.</summary>
    [NonSerialized]
    public int ChoicedIdx = -1;

    /// <summary>The description of a unit index; empty for any other.</summary>
    public static string DescriptionOf(int index) => index >= 0 && index < Descriptions.Length ? Descriptions[index] : "";

    /// <summary>Whether a kind may be fielded: the miner and the sword always, the others once open.</summary>
    public static bool IsUsable(int index) => index switch
    {
        2 => CampaignData.CanUseArcher(),
        3 => CampaignData.CanUseRidizoza(),
        4 => CampaignData.CanUserarevuda(),
        5 => CampaignData.CanUseGiant(),
        _ => true,
    };

    protected override void Start()
    {
        Unit? previous = null;
        minerUnit = ArmoryMenu.HiddenUnit("Miner", transform, ref previous);
        archerUnit = ArmoryMenu.HiddenUnit("Archer", transform, ref previous);
        ridizozaUnit = ArmoryMenu.HiddenUnit("Ridizoza", transform, ref previous);
        rarevudaUnit = ArmoryMenu.HiddenUnit("Rarevuda", transform, ref previous);
        zazedazavoUnit = ArmoryMenu.HiddenUnit("Zazedazavo", transform, ref previous);
        giantUnit = ArmoryMenu.HiddenUnit("Giant", transform, ref previous);
        SetShown(previous, false);
        SetSlots();
        SetLockDisplay();
        var first = 0;
        for (var index = 2; index <= 5; index++)
        {
            if (!IsUsable(index))
            {
                first = index;
                break;
            }
        }
        Choiced(first);
    }

    // Redrawn every frame, straight from the stores: a kind opened in another tab or by cards shows at once.
    protected override void Update()
    {
        SetSlots();
        SetLockDisplay();
    }

    /// <summary>Selects a kind: its mark, and for a locked kind the "try" button with the cards owned and needed.</summary>
    public void Choiced(int idx)
    {
        ChoicedIdx = idx;
        for (var i = 0; i < ChoicedImg.Length; i++)
        {
            SetShown(ChoicedImg[i], i == idx);
        }
        if (idx < 0 || idx >= ChoicedImg.Length)
        {
            return;
        }
        if (IsUsable(idx))
        {
            SetShown(TryBtn, false);
        }
        else
        {
            SetShown(TryBtn, true);
            if (OwneredHeroCard)
            {
                OwneredHeroCard.SetNumber(CampaignData.HeroCard);
            }
            if (NeedHeroCard)
            {
                NeedHeroCard.SetNumber(CampaignData.ChoicedIdxNeedCardnum(idx));
            }
        }
        SetText(heroinfo, DescriptionOf(idx));
    }

    /// <summary>Opens the selected kind for the coming battle with hero cards (when enough), then shows its new state.</summary>
    public void TryHero()
    {
        CampaignData.UnLockHero(ChoicedIdx);
        Choiced(ChoicedIdx);
    }

    /// <summary>Dresses the six previews: setup slots, skeleton skin, the bow's own pieces, then the upgrade pieces.</summary>
    public void SetSlots()
    {
        ArmoryMenu.Dress(ridizoza, ridizozaUnit, false);
        ArmoryMenu.Dress(miner, minerUnit, false);
        ArmoryMenu.Dress(archer, archerUnit, true);
        ArmoryMenu.Dress(zazedazavo, zazedazavoUnit, false);
        ArmoryMenu.Dress(rarevuda, rarevudaUnit, false);
        ArmoryMenu.Dress(giant, giantUnit, false);
    }

    private void SetLockDisplay()
    {
        for (var index = 2; index <= 5; index++)
        {
            var usable = IsUsable(index);
            SetShown(index < LockedImg.Length ? LockedImg[index] : null, !usable);
            SetShown(index < UnLockedImg.Length ? UnLockedImg[index] : null, usable);
        }
    }
}
