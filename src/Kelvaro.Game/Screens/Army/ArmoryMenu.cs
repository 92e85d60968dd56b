using System.Collections.Immutable;
using static Kelvaro.Engine.SceneReferences;

namespace Kelvaro;

/// <summary>
/// The armory, the hub's talent tab: previews of the army wearing its upgrades, one button per campaign
/// upgrade with its progress bar, and in the endless mode the barricade for the coming night. Points are
/// spent through <see cref="CampaignData.Upgrade"/>; the barricade spends its point here.
/// </summary>
public class ArmoryMenu : Behaviour
{
    // The scenes it leads to, by name: the content lint looks each up, so a missing scene fails the check
    // rather than the press that would load it.
    [ContentKey(ContentKeys.Scene)]
    public string battleScene = "Game";
    [ContentKey(ContentKeys.Scene)]
    public string shopScene = "Shop";
    [ContentKey(ContentKeys.Scene)]
    public string mapScene = "Map";
    [ContentKey(ContentKeys.Scene)]
    public string armyScene = "Army";

    /// <summary>The barricade's key among the upgrade keys.</summary>
    public const string BARRICADE = CampaignData.U_ENDLESS_BARRICADE;

    /// <summary>Gold the bought barricade adds to the run's purse.</summary>
    public const int BARRICADE_GOLD = 500;

    /// <summary>The tag of the bar pictures under an upgrade button.</summary>
    public const string FILL_TAG = "UpgradeFill";

    /// <summary>The entry of <see cref="upgradeButtons"/> whose level sizes the giant preview.</summary>
    public const int GIANT_BUTTON_ENTRY = 13;

    /// <summary>One upgrade button: its key, and the campaign level it waits for.</summary>
    public class UpgradeButton
    {
        public Button? button;

        /// <summary>The upgrade key.</summary>
        [ContentKey(GameContentKeys.Upgrade)]
        public string upgrade = "";

        /// <summary>The button shows once the campaign level exceeds this.</summary>
        public int minLevel;
    }

    // The upgrades of each achievement, all at their maximum to earn it.
    private static readonly ImmutableArray<(AchievementsData.AchievementType Achievement, ImmutableArray<string> Upgrades)> UpgradeAchievements =
    [
        (AchievementsData.AchievementType.FULL_MINER, [CampaignData.U_MINER_BAG, CampaignData.U_MINER_PICKAXE]),
        (AchievementsData.AchievementType.FULL_ZAZARODU, [CampaignData.U_ZAZARODU_ARROW]),
        (AchievementsData.AchievementType.FULL_ZAZEDAZAVO, [CampaignData.U_ZAZEDAZAVO_SPEED, CampaignData.U_ZAZEDAZAVO_SWORD]),
        (AchievementsData.AchievementType.FULL_RIDIZOZA, [CampaignData.U_RIDIZOZA_SHIELD, CampaignData.U_RIDIZOZA_SPEAR, CampaignData.U_RIDIZOZA_HELMET]),
        (AchievementsData.AchievementType.FULL_GIANT, [CampaignData.U_GIANT_HEALTH]),
        (AchievementsData.AchievementType.FULL_RAREVUDA, [CampaignData.U_RAREVUDA_STUN, CampaignData.U_RAREVUDA_SUMMON]),
        (AchievementsData.AchievementType.FULL_STATUE, [CampaignData.U_CASTLE_ARCHER, CampaignData.U_STATUE_HEALTH, CampaignData.U_STATUE_INCOME]),
    ];

    public Text? description;
    public Text? title;
    public Text? upgradePoints;

    /// <summary>The selected upgrade key; empty while none is selected.</summary>
    [NonSerialized]
    public string selectedItem = "";

    public EndlessNightsBarricadeUpgrade? endlessNightsBarricadeUpgrade;
    public SkeletonAnimation? miner;
    public SkeletonAnimation? zazedazavo;
    public SkeletonAnimation? archer;
    public SkeletonAnimation? ridizoza;
    public SkeletonAnimation? rarevuda;
    public SkeletonAnimation? castleArcher;
    public SkeletonAnimation? giant;
    public MainStatue? statue;

    [NonSerialized]
    public Unit? minerUnit;
    [NonSerialized]
    public Unit? zazedazavoUnit;
    [NonSerialized]
    public Unit? archerUnit;
    [NonSerialized]
    public Unit? castleArcherUnit;
    [NonSerialized]
    public Unit? ridizozaUnit;
    [NonSerialized]
    public Unit? rarevudaUnit;
    [NonSerialized]
    public Unit? giantUnit;

    /// <summary>Plays its clip when an upgrade is selected.</summary>
    public AudioSource? audioSource;

    public UpgradeButton[] upgradeButtons = Array.Empty<UpgradeButton>();

    /// <summary>Shown by the ready button while points are left.</summary>
    public GameObject? youHavePointsLeftToSpend;

    public GameObject? archerlock;
    public GameObject? ridizozalock;
    public GameObject? rarevudalock;
    public GameObject? giantlock;
    public GameObject? barricadelock;

    protected override void OnEnable()
    {
        SetShown(youHavePointsLeftToSpend, false);
    }

    protected override void Start()
    {
        SetButtonInteractability();
        SetText(title, "");
        SetText(description, "");
        Unit? previous = null;
        minerUnit = HiddenUnit("Miner", transform, ref previous);
        archerUnit = HiddenUnit("Archer", transform, ref previous);
        castleArcherUnit = HiddenUnit("Archer", transform, ref previous);
        if (castleArcherUnit is Archer wall)
        {
            wall.isCastleArcher = true;
        }
        ridizozaUnit = HiddenUnit("Ridizoza", transform, ref previous);
        rarevudaUnit = HiddenUnit("Rarevuda", transform, ref previous);
        zazedazavoUnit = HiddenUnit("Zazedazavo", transform, ref previous);
        giantUnit = HiddenUnit("Giant", transform, ref previous);
        SetShown(previous, false);
        SetSlots();
        SetLevelDisplay();
        SetProgressDisplay("");
    }

    protected override void Update()
    {
        if (upgradePoints)
        {
            upgradePoints.SetNumber(CampaignData.upgradePoints);
        }
        if (Input.GetKeyDown(KeyCode.Escape))
        {
            MapButton();
        }
        if (!Application.isDeveloperMode)
        {
            return;
        }
        // R and N change campaign progress: developer setting only.
        if (Input.GetKeyDown(KeyCode.R))
        {
            Debug.Log("Developer key R: reset the campaign slot");
            CampaignData.Reset();
            SetSlots();
            SetProgressDisplay("");
            SetLevelDisplay();
        }
        if (Input.GetKeyDown(KeyCode.N))
        {
            Debug.Log("Developer key N: next campaign level");
            CampaignData.NextLevel();
            SetSlots();
            SetLevelDisplay();
            SetProgressDisplay("");
        }
    }

    /// <summary>Selects an upgrade: its title and description, the buttons, and a click.</summary>
    public void SelectUpgrade(string upgrade)
    {
        selectedItem = upgrade;
        SetTerm(description, CampaignData.GetUpgradeDescription(upgrade));
        SetTerm(title, CampaignData.GetUpgradeTitle(upgrade));
        SetButtonInteractability();
        if (audioSource)
        {
            audioSource.Play();
        }
    }

    /// <summary>
    /// Buys one level of the selected upgrade, or the barricade. The barricade is refused ("Error", no point
    /// spent) while the run already holds one, so a second purchase before the night costs nothing. The
    /// purchase and the achievements it earns reach the disk in one write.
    /// </summary>
    public void Upgrade()
    {
        using var oneWrite = PlayerPrefs.HoldSaves();
        if (!string.IsNullOrEmpty(selectedItem))
        {
            if (selectedItem != BARRICADE)
            {
                CampaignData.Upgrade(selectedItem);
            }
            else if (EndlessNightsData._hasBarricade || !BuyBarricade())
            {
                PlaySound("Error");
            }
            else
            {
                Debug.Log("Just upgraded barricade");
                AchievementsData.Unlock(AchievementsData.AchievementType.ENDLESS_NIGHT_BARRICADE);
                PlaySound("ArmoryUpgrade");
                SetShown(barricadelock, false);
            }
            SetProgressDisplay(selectedItem);
        }
        UpdateUpgradeAchievements();
        SetSlots();
    }

    /// <summary>
    /// Spends the point and gives the run its barricade and gold, all written before one flush: a crash can
    /// lose the whole purchase but never the point alone.
    /// </summary>
    private static bool BuyBarricade()
    {
        if (CampaignData.upgradePoints <= 0)
        {
            return false;
        }
        CampaignData.Load();
        CampaignData.upgradePoints--;
        EndlessNightsData._hasBarricade = true;
        EndlessNightsData._gold += BARRICADE_GOLD;
        CampaignData.Save();
        return true;
    }

    /// <summary>On to the battle with no points left; otherwise the warning, and the hub stays.</summary>
    public void ReadyButton()
    {
        if (CampaignData.upgradePoints <= 0)
        {
            MapButton();
        }
        else
        {
            SetShown(youHavePointsLeftToSpend, true);
        }
    }

    /// <summary>
    /// Leaves for the next battle: the endless night or the tournament round start at once; the campaign
    /// goes to the map, through the shop first while remote tuning asks for it.
    /// </summary>
    public void MapButton()
    {
        if (CampaignData.IsInEndlessNightsMode())
        {
            Game.levelToLoad = Army.ENDLESS_LEVEL;
            Load(battleScene);
        }
        else if (CampaignData.IsInTournamentMode())
        {
            Load(battleScene);
        }
        else
        {
            var tuning = RemoteTuningVariables.instance;
            if (tuning && tuning.isForcingsUsersThroughShopInCampaign)
            {
                Shop.isBackButtonRedirectingToMap = true;
                Load(shopScene);
            }
            else
            {
                Load(mapScene);
            }
        }
    }

    /// <summary>To the shop.</summary>
    public void ShopButton() => Load(shopScene);

    /// <summary>The hub again, on its skin tab.</summary>
    public void SkinButton()
    {
        Army.shouldOpenSkinShop = true;
        Load(armyScene);
    }

    /// <summary>
    /// Dresses each preview: setup slots, the unit's skeleton skin, the bows' own pieces, then the pieces of
    /// the upgrade levels; then the statue's crown and size.
    /// </summary>
    public void SetSlots()
    {
        Dress(ridizoza, ridizozaUnit, false);
        Dress(miner, minerUnit, false);
        Dress(archer, archerUnit, true);
        Dress(castleArcher, castleArcherUnit, true);
        Dress(zazedazavo, zazedazavoUnit, false);
        Dress(rarevuda, rarevudaUnit, false);
        Dress(giant, giantUnit, false);
        if (statue)
        {
            statue.SetUpgrades();
            statue.SetScaleForUpgradeMenu();
        }
    }

    /// <summary>Which buttons and previews the campaign level opens, the statue's and the giant's sizes, and the locks.</summary>
    public void SetLevelDisplay()
    {
        foreach (var entry in upgradeButtons)
        {
            SetShown(entry.button, entry.minLevel < CampaignData.level);
        }
        if (statue)
        {
            statue.transform.localScale = new Vector3(0.5f, 0.5f, 1f);
        }
        ShowOrLock(archer, archerlock, CampaignData.CanUseArcher());
        ShowOrLock(ridizoza, ridizozalock, CampaignData.CanUseRidizoza());
        ShowOrLock(rarevuda, rarevudalock, CampaignData.CanUserarevuda());
        if (giant)
        {
            var level = upgradeButtons.Length > GIANT_BUTTON_ENTRY ? CampaignData.GetUpgradeLevel(upgradeButtons[GIANT_BUTTON_ENTRY].upgrade) : 0;
            var f = 0.5f + 0.1f * level;
            giant.transform.localScale = new Vector3(-f, f, 1f);
        }
        ShowOrLock(giant, giantlock, CampaignData.CanUseGiant());
        SetShown(barricadelock, true);
    }

    /// <summary>
    /// The bars: the barricade's when it is selected, else every button's level over its maximum (the
    /// sword's free first level left out) and the finished look of each one at its maximum; only a
    /// selection just completed plays the finishing animation.
    /// </summary>
    public void SetProgressDisplay(string selected)
    {
        if (selected == BARRICADE)
        {
            if (endlessNightsBarricadeUpgrade)
            {
                UpgradeBox.SetFills(endlessNightsBarricadeUpgrade.gameObject, EndlessNightsData._hasBarricade ? 1f : 0f);
            }
            return;
        }
        foreach (var entry in upgradeButtons)
        {
            if (!entry.button)
            {
                continue;
            }
            var level = CampaignData.GetUpgradeLevel(entry.upgrade);
            var maximum = CampaignData.GetUpgradeMaxLevel(entry.upgrade);
            if (level == maximum)
            {
                var box = entry.button.GetComponent<UpgradeBox>();
                if (box)
                {
                    box.SetUpgraded(entry.upgrade != selected);
                }
            }
            var s = entry.upgrade == CampaignData.U_ZAZEDAZAVO_SWORD && level > 0 ? 1 : 0;
            UpgradeBox.SetFills(entry.button.gameObject, (float)(level - s) / (maximum - s));
        }
    }

    /// <summary>Unlocks each achievement whose upgrades are all at their maximum.</summary>
    public static void UpdateUpgradeAchievements()
    {
        foreach (var (achievement, upgrades) in UpgradeAchievements)
        {
            var full = true;
            foreach (var upgrade in upgrades)
            {
                full &= CampaignData.GetUpgradeLevel(upgrade) >= CampaignData.GetUpgradeMaxLevel(upgrade);
            }
            if (full)
            {
                AchievementsData.Unlock(achievement);
            }
        }
    }

    private void SetButtonInteractability()
    {
        if (endlessNightsBarricadeUpgrade)
        {
            var button = endlessNightsBarricadeUpgrade.GetComponentInChildren<Button>(true);
            if (button)
            {
                button.interactable = selectedItem != BARRICADE;
            }
        }
        foreach (var entry in upgradeButtons)
        {
            if (entry.button)
            {
                entry.button.interactable = entry.upgrade != selectedItem;
            }
        }
    }

    /// <summary>A preview unit from its stored template under the parent, hiding the one made before it.</summary>
    internal static Unit? HiddenUnit(string name, Transform parent, ref Unit? previous)
    {
        var template = AssetCache.GetUnitPrefabForArmory(name);
        if (!template)
        {
            Debug.Log("No unit template " + name + " for a preview");
            return null;
        }
        var unit = Instantiate(template, parent).GetComponentInChildren<Unit>(true);
        SetShown(previous, false);
        previous = unit;
        return unit;
    }

    /// <summary>Dresses a preview from its hidden unit: setup slots, the unit's skeleton skin, its own pieces when asked, then its upgrade pieces.</summary>
    internal static void Dress(SkeletonAnimation? preview, Unit? unit, bool withOwnPieces)
    {
        if (!preview || !unit)
        {
            return;
        }
        preview.Initialize(false);
        if (!preview.valid)
        {
            return;
        }
        var skeleton = preview.skeleton;
        skeleton.SetSlotsToSetupPose();
        if (!string.IsNullOrEmpty(unit.skin) && skeleton.Data.HasSkin(unit.skin))
        {
            skeleton.SetSkin(unit.skin);
        }
        if (withOwnPieces)
        {
            unit.SetSlots(preview);
        }
        unit.SetSlotsFromCampaignData(preview);
    }

    private static void ShowOrLock(SkeletonAnimation? preview, GameObject? lockPicture, bool usable)
    {
        SetShown(preview, usable);
        SetShown(lockPicture, !usable);
    }

    private void Load(string scene) => StartCoroutine(LoadingScreen.LoadLevel(scene, true, Army.LOADING_TIME));

    private static void PlaySound(string sound)
    {
        var camera = Camera.main;
        SoundManager.PlayRandomSound(sound, camera ? camera.transform.position : Vector3.zero, 1f, false, 1, SoundManager.MIXER_GROUP.UI);
    }
}
