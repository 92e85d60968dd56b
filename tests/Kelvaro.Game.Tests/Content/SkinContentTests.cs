namespace Kelvaro.Tests.Content;

/// <summary>What the skin shop's side panel promises for a skin of the content is what the skin grants.</summary>
public class SkinContentTests
{
    // The flag each fixed bonus line of the side panel names; the earthquake lines name no flag.
    private static readonly Dictionary<string, string> FlagOfLine = new(StringComparer.Ordinal)
    {
        ["减弱自己的眩晕"] = nameof(Skin.hasStunReduction),
        ["玩家控制速度和攻击速度增加"] = nameof(Skin.hasUserControlledSpeedAndAttackSpeed),
        ["对僵尸造成额外伤害"] = nameof(Skin.hasBonusToZombie),
        ["获得额外生命值"] = nameof(Skin.hasExtraHealth),
        ["减慢敌人攻击速度"] = nameof(Skin.hasSlowWhenDamageEnemy),
        ["玩家控制冻结敌人"] = nameof(Skin.hasUserControlledFreeze),
        ["反射受到的伤害"] = nameof(Skin.hasDamageReflect),
        ["玩家控制灼烧伤害"] = nameof(Skin.hasUserControlledBurn),
        ["组建速度加快"] = nameof(Skin.hasIncreasedBuildSpeed),
        ["组建成本降低"] = nameof(Skin.hasBuildCostDecrease),
        ["玩家可控制速度"] = nameof(Skin.hasUserControlledExtraSpeed),
        ["对毒性免疫"] = nameof(Skin.isResistantToPoison),
        ["玩家控制溅射"] = nameof(Skin.hasUserControlledSplash),
        ["窃取对手的生命"] = nameof(Skin.hasLifeSteal),
    };

    public static TheoryData<string> SkinNames()
    {
        var names = new TheoryData<string>();
        foreach (var file in Directory.GetFiles(Path.Combine(BattleFixture.ContentRoot, "Skins"), "*.json").Order(StringComparer.Ordinal))
        {
            names.Add(Path.GetFileNameWithoutExtension(file));
        }
        return names;
    }

    private static Skin ContentSkin(string name)
    {
        BattleFixture.CreateHost();
        var skin = Enum.GetValues<Skin.SkinableUnit>()
            .Select(kind => SkinData.GetSkins(kind))
            .Where(list => list is not null)
            .SelectMany(list => list!)
            .FirstOrDefault(candidate => candidate.name == name);
        Assert.True(skin is not null, name + " is not among the store's skins");
        return skin!;
    }

    [Theory]
    [MemberData(nameof(SkinNames))]
    public void A_priced_skin_costs_what_its_name_charges(string name)
    {
        var skin = ContentSkin(name);
        if (skin.cost != 0)
        {
            // The shop shows the cost; a purchase charges the price of the name.
            Assert.Equal(SkinData.GetPrice(skin.name), skin.cost);
        }
    }

    [Theory]
    [MemberData(nameof(SkinNames))]
    public void Every_piece_a_skin_names_is_in_its_kinds_skeleton(string name)
    {
        var skin = ContentSkin(name);
        AssetCache.Init(true);
        var template = AssetCache.GetUnitPrefab(Skin.GetTypeFromSkinnableUnit(skin.unit));
        Assert.True(template, "no unit template for " + skin.unit);
        var data = template!.GetComponentInChildren<SkeletonAnimation>(true)!.skeletonData!;
        // A piece the skeleton lacks is logged and skipped at run time, so the unit would keep its old one.
        foreach (var mapping in skin.GetAllSlotMappings())
        {
            foreach (var piece in mapping.attachments)
            {
                var slot = data.FindSlot(mapping.slotName);
                Assert.True(slot is not null && slot.HasAttachment(piece), $"{name}: {mapping.slotName} has no piece \"{piece}\"");
            }
        }
    }

    [Fact]
    public void Every_skin_shows_a_fixed_title_and_carries_exactly_the_flags_its_lines_name()
    {
        BattleFixture.CreateHost();
        var skins = Enum.GetValues<Skin.SkinableUnit>()
            .Select(kind => SkinData.GetSkins(kind))
            .Where(list => list is not null)
            .SelectMany(list => list!)
            .Distinct()
            .ToList();
        Assert.True(skins.Count >= 10);

        foreach (var skin in skins)
        {
            var (shown, lines) = SelectedSkinPanel.TextsOf(skin);
            // A title of the panel's table is shown in its own quoted words, never the skin's plain title.
            Assert.True(shown.StartsWith('"'), $"{skin.name}: title \"{skin.title}\" has no row of the panel's table");
            var promised = lines.Where(FlagOfLine.ContainsKey).Select(line => FlagOfLine[line]).OrderBy(flag => flag, StringComparer.Ordinal);
            var carried = typeof(Skin).GetFields()
                .Where(field => field.FieldType == typeof(bool) && FlagOfLine.ContainsValue(field.Name) && (bool)field.GetValue(skin)!)
                .Select(field => field.Name)
                .OrderBy(flag => flag, StringComparer.Ordinal);
            Assert.True(promised.SequenceEqual(carried), $"{skin.name}: shows {string.Join(", ", promised)}; carries {string.Join(", ", carried)}");
        }
    }
}
