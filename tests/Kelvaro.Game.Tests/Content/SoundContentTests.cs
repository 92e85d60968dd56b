namespace Kelvaro.Tests.Content;

/// <summary>
/// Every sound group the game asks for must have clips in "Sounds": a missing group is dropped without a
/// word at run time, so only these cases catch a misspelt or forgotten one.
/// </summary>
public class SoundContentTests
{
    public static TheoryData<string> Skeletons() => UnitTemplateTests.ContentFiles("Skeletons");

    [Theory]
    [InlineData("Error")]
    [InlineData("UnitSelected")]
    [InlineData("UnitCreate")]
    [InlineData("UnitBuild-Cancel")]
    [InlineData("ScrollOpen")]
    [InlineData("Attack")]
    [InlineData("Defend")]
    [InlineData("ManTheFort")]
    [InlineData("SpellActivate")]
    [InlineData("StatueDestroy")]
    [InlineData("BarricadeDestroy")]
    [InlineData("FootstepGrass")]
    [InlineData("FootstepGiant")]
    [InlineData("FootstepBossGiant")]
    [InlineData("GiantThump")]
    [InlineData("ImpactFlesh")]
    [InlineData("PickAxe")]
    [InlineData("CashGold")]
    [InlineData("Stun")]
    [InlineData("SummonMinion")]
    [InlineData("SpawnMinion")]
    [InlineData("DrawBow")]
    [InlineData("ShootBow")]
    [InlineData("ArrowImpact")]
    public void A_group_the_code_names_has_clips(string group) => Assert.Contains(group, Groups());

    [Theory]
    [MemberData(nameof(UnitTemplateTests.UnitTemplates), MemberType = typeof(UnitTemplateTests))]
    public void A_unit_templates_sound_groups_have_clips(string path)
    {
        var groups = Groups();
        var unit = Resources.Load<Unit>(path)!;

        var named = new[] { unit.spawnSound, unit.deathSound, unit.painSound, unit.impactSound, unit.strikeSound, unit.blockSound };

        Assert.All(named, group => Assert.Contains(group, groups));
        // An empty head-shot sound falls back on the death sound.
        Assert.True(unit.headShotDeathSound.Length == 0 || groups.Contains(unit.headShotDeathSound), "headShotDeathSound " + unit.headShotDeathSound);
    }

    [Theory]
    [MemberData(nameof(Skeletons))]
    public void A_skeletons_sound_events_name_groups_with_clips(string path)
    {
        var groups = Groups();
        var skeleton = Resources.Load<SkeletonData>(path)!;

        foreach (var clip in skeleton.Animations)
        {
            foreach (var animationEvent in clip.Events)
            {
                if (animationEvent.Name != "Sound" || animationEvent.String is null)
                {
                    continue;
                }
                // The unit's event handler drops line breaks and plays a step on the grass.
                var group = animationEvent.String.Replace("\r", "").Replace("\n", "");
                group = group == "Step" ? "FootstepGrass" : group;
                Assert.True(groups.Contains(group), $"{clip.Name}: \"{group}\"");
            }
        }
    }

    // The groups a started manager built from the game's own content.
    private static IReadOnlyCollection<string> Groups()
    {
        var options = BattleFixture.Options();
        var host = new EngineHost(new EngineOptions
        {
            ContentRoot = options.ContentRoot,
            ComponentAssemblies = new[] { GameAssembly.Assembly },
            DataDirectory = options.DataDirectory,
        });
        SoundManager.Init();
        host.RunFrames(1);
        return SoundManager.instance!.sounds.Keys;
    }
}
