using Kelvaro.Testing;
using static Kelvaro.Testing.StaticFields;

namespace Kelvaro.Tests;

/// <summary>
/// Every static the game can change is put back by the reset a new host runs, so no battle or test reads
/// what an earlier one left. The fields are found by reflection, so a static added without joining the
/// reset fails here by its name.
/// </summary>
public class GameStaticsTests
{
    // Mutable statics the reset leaves alone, each with the reason it may.
    private static readonly Dictionary<string, string> NotReset = new()
    {
        ["CampaignData.neutralModifiers"] = "the record of neutral factors handed out when content has no campaign data; nothing writes it",
        ["SdkManager.neutral"] = "the stand-in for a platform without the publisher SDK; it has no state and nothing replaces it",
    };

    [Fact]
    public void A_new_host_puts_every_mutable_static_of_the_game_back_as_a_fresh_host_had_it()
    {
        var fields = Mutable(GameAssembly.Assembly).Where(field => !NotReset.ContainsKey(Name(field))).ToList();
        AssertNewHostPutsBack(fields, "The game's reset", () => BattleFixture.CreateHost(), () => BattleFixture.CreateHost(), true,
            GameAssembly.Assembly, typeof(EngineHost).Assembly, typeof(GameStaticsTests).Assembly);
    }

    [Fact]
    public void The_reset_gives_each_static_the_value_its_initialiser_gives_in_a_fresh_process()
    {
        BattleFixture.CreateHost();
        var context = new FreshAssemblies(GameAssembly.Assembly, typeof(EngineHost).Assembly);
        try
        {
            var freshGame = context.Fresh(GameAssembly.Assembly);
            Assert.NotSame(GameAssembly.Assembly, freshGame);
            AssertSameAsTwins(Mutable(GameAssembly.Assembly).Where(field => !NotReset.ContainsKey(Name(field))), freshGame);
        }
        finally
        {
            context.Unload();
        }
    }

    [Fact]
    public void Every_static_the_reset_may_leave_alone_is_a_mutable_static_of_the_game()
    {
        var names = Mutable(GameAssembly.Assembly).Select(Name).ToHashSet();
        Assert.All(NotReset.Keys, name => Assert.Contains(name, names));
    }
}
