using System.Collections.Immutable;
using static Kelvaro.Engine.SceneReferences;

namespace Kelvaro;

/// <summary>
/// The skin shop's side panel: the chosen skin's title and bonus lines, a picture of its pieces, and the
/// buy or equip button. While a battle is the active scene an owned skin shows a notice in place of the
/// equip button; buying there still equips.
/// </summary>
public class SelectedSkinPanel : Behaviour
{
    /// <summary>The scene in which the equip button gives way to the notice.</summary>
    public const string BATTLE_SCENE = "Game";

    // The fixed titles and bonus lines of the known skin titles: title shown, lines for the miner, the
    // giant and every other kind, one line per description box.
    private static readonly ImmutableArray<(string Title, string Shown, string Miner, string Giant, string Other)> BonusLines =
    [
        ("Classic", "\"经典\"", "经典的皮肤", "经典的皮肤", "经典的皮肤"),
        ("Savage", "\"野蛮\"", "减弱自己的眩晕\n玩家控制速度和攻击速度增加\n获得额外生命值", "对僵尸造成额外伤害\n玩家控制速度和攻击速度增加\n更强的地震能力", "减弱自己的眩晕\n玩家控制速度和攻击速度增加\n对僵尸造成额外伤害"),
        ("Ice", "\"寒冰\"", "减慢敌人攻击速度\n玩家控制冻结敌人\n获得额外生命值", "减慢敌人攻击速度\n玩家控制冻结敌人\n更巨大地震能力", "减慢敌人攻击速度\n玩家控制冻结敌人\n获得额外生命值"),
        ("Lava", "\"熔岩\"", "反射受到的伤害\n玩家控制灼烧伤害\n获得额外生命值", "反射受到的伤害\n玩家控制灼烧伤害\n更强的地震能力", "反射受到的伤害\n玩家控制灼烧伤害\n获得额外生命值"),
        ("Leaf", "\"树叶\"", "组建速度加快\n组建成本降低\n获得额外生命值", "组建速度加快\n组建成本降低\n巨大地震能力", "组建速度加快\n组建成本降低\n玩家可控制速度"),
        ("Vamp", "\"嗜血\"", "对毒性免疫\n玩家控制溅射\n获得额外生命值", "对毒性免疫\n玩家控制溅射\n最强的地震能力", "对毒性免疫\n玩家控制溅射\n窃取对手的生命"),
    ];

    public Text? title;

    /// <summary>Holds the description boxes, one per bonus line.</summary>
    public GameObject? descriptionTransform;

    /// <summary>A skeleton whose slots hold, as their current attachments, every piece the panel can show.</summary>
    public SkeletonAnimation? displayItemSkeleton;

    [NonSerialized]
    public Skin? selectedSkin;

    [NonSerialized]
    public Skin.SkinableUnit selectedUnit;

    public Button? equipButton;
    public Button? buyButton;
    public GameObject? costDisplay;
    public Text? cost;
    public SkinShop? skinShop;

    /// <summary>Shown in place of the equip button while the battle scene is active.</summary>
    public GameObject? noEquipDuringActiveGame;

    /// <summary>The title and lines shown for a skin: the fixed ones of its title, else its own title and description.</summary>
    public static (string Title, string[] Lines) TextsOf(Skin skin)
    {
        foreach (var entry in BonusLines)
        {
            if (entry.Title == skin.title)
            {
                var lines = skin.unit switch
                {
                    Skin.SkinableUnit.MINER => entry.Miner,
                    Skin.SkinableUnit.GIANT => entry.Giant,
                    _ => entry.Other,
                };
                return (entry.Shown, lines.Split('\n'));
            }
        }
        return (skin.title, skin.description.Split('\n'));
    }

    /// <summary>Fills the panel for a skin.</summary>
    public void SelectSkin(Skin skin)
    {
        selectedSkin = skin;
        selectedUnit = skin.unit;
        var kind = Skin.GetTypeFromSkinnableUnit(skin.unit);
        var (shown, lines) = TextsOf(skin);
        SetText(title, shown);
        if (descriptionTransform)
        {
            var boxes = descriptionTransform.GetComponentsInChildren<SkinDescriptionBox>(true);
            for (var i = 0; i < boxes.Length; i++)
            {
                boxes[i].gameObject.SetActive(i < lines.Length);
                if (i < lines.Length)
                {
                    SetText(boxes[i].description, lines[i]);
                }
            }
        }

        SetShown(equipButton, false);
        SetShown(buyButton, true);
        SetShown(costDisplay, true);
        if (equipButton)
        {
            equipButton.onClick.RemoveAllListeners();
        }
        if (buyButton)
        {
            buyButton.onClick.RemoveAllListeners();
        }
        var owned = SkinData.IsPurchased(skin);
        if (owned)
        {
            SetShown(costDisplay, false);
            SetShown(buyButton, false);
            if (SkinData.GetCurrentSkin(kind) != skin && equipButton)
            {
                SetShown(equipButton, true);
                equipButton.onClick.AddListener(() => Equip(kind, skin));
            }
        }
        else if (buyButton)
        {
            buyButton.onClick.AddListener(() => Buy(kind, skin));
        }
        if (cost)
        {
            cost.SetNumber(skin.cost);
        }

        ShowPieces(skin);
        SetShown(noEquipDuringActiveGame, false);
        if (SceneManager.GetActiveScene().name == BATTLE_SCENE)
        {
            SetShown(equipButton, false);
            SetShown(noEquipDuringActiveGame, owned);
        }
    }

    private void Equip(Unit.Type kind, Skin skin)
    {
        SkinData.SetSkin(kind, skin.name, true);
        Redraw(skin);
    }

    // A purchase the player cannot pay changes nothing and shows nothing.
    private void Buy(Unit.Type kind, Skin skin)
    {
        if (!SkinData.Purchase(kind, skin.name, false))
        {
            return;
        }
        SkinData.SetSkin(kind, skin.name, true);
        Redraw(skin);
    }

    private void Redraw(Skin skin)
    {
        if (skinShop)
        {
            skinShop.SelectUnit(skin.unit);
        }
    }

    // Only the slots holding this skin's pieces show: every slot goes clear, then each piece's slot white.
    private void ShowPieces(Skin skin)
    {
        if (!displayItemSkeleton)
        {
            return;
        }
        displayItemSkeleton.Initialize(false);
        if (!displayItemSkeleton.valid)
        {
            return;
        }
        var slots = displayItemSkeleton.skeleton.Slots;
        foreach (var slot in slots)
        {
            slot.Color = new Color(1f, 1f, 1f, 0f);
        }
        foreach (var mapping in skin.GetAllSlotMappings())
        {
            foreach (var piece in mapping.attachments)
            {
                foreach (var slot in slots)
                {
                    if (slot.Attachment == piece)
                    {
                        slot.Color = Color.white;
                    }
                }
            }
        }
    }
}
