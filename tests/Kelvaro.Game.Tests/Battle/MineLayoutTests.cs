namespace Kelvaro.Tests.Battle;


public class MineLayoutTests
{
    /// <summary>Where a mine is measured from: a castle anchor (screen edge) or the statues' midpoint.</summary>
    public enum Anchor
    {
        FriendlyCastle,
        EnemyCastle,
        Midpoint,
    }

    /// <summary>One expected mine: offset from its anchor, band fraction, and the side whose slant it takes.</summary>
    public sealed record ExpectedMine(Anchor Anchor, float Offset, float BandFraction, bool Friendly);

    private static readonly ExpectedMine[] friendlyStandard =
    {
        new(Anchor.FriendlyCastle, 10.5f, 0.8f, true),
        new(Anchor.FriendlyCastle, 10.75f, 0.2f, true),
        new(Anchor.FriendlyCastle, 14f, 0.5f, true),
        new(Anchor.FriendlyCastle, 17.5f, 0.8f, true),
    };

    // The second mine's quarter unit is not mirrored: castle - 10.25, not - 10.75.
    private static readonly ExpectedMine[] enemyStandard =
    {
        new(Anchor.EnemyCastle, -10.5f, 0.8f, false),
        new(Anchor.EnemyCastle, -10.25f, 0.2f, false),
        new(Anchor.EnemyCastle, -14f, 0.5f, false),
        new(Anchor.EnemyCastle, -17.5f, 0.8f, false),
    };

    private static readonly ExpectedMine[] goldRush =
    {
        new(Anchor.Midpoint, -10.5f, 0.2f, true), new(Anchor.Midpoint, -10.5f, 0.8f, true),
        new(Anchor.Midpoint, 10.5f, 0.2f, false), new(Anchor.Midpoint, 10.5f, 0.8f, false),
        new(Anchor.Midpoint, -1.5f, 0.5f, true), new(Anchor.Midpoint, 1.5f, 0.5f, false),
        new(Anchor.Midpoint, -1.5f, 0.2f, true), new(Anchor.Midpoint, 1.5f, 0.8f, false),
        new(Anchor.Midpoint, -3.5f, 0.8f, true), new(Anchor.Midpoint, 3.5f, 0.2f, false),
        new(Anchor.Midpoint, -3.5f, 0.2f, true), new(Anchor.Midpoint, 3.5f, 0.8f, false),
        new(Anchor.Midpoint, -5.5f, 0.4f, true), new(Anchor.Midpoint, 5.5f, 0.7f, false),
        new(Anchor.Midpoint, -4.8f, 0.7f, true), new(Anchor.Midpoint, 4.8f, 0.4f, false),
    };

    public static TheoryData<string, ExpectedMine[]> Layouts => new()
    {
        // Standard layout on a standard level: four mines by each castle, friendly first.
        { "Level1", friendlyStandard.Concat(enemyStandard).ToArray() },
        // On any other level type the enemy gets no castle-side mines.
        { "Test/Defence", friendlyStandard },
        { "Test/LastManStanding", friendlyStandard },
        // Limited: two per side, 12 and 22.5 in front of each castle, mirrored.
        {
            "Test/Limited", new ExpectedMine[]
            {
                new(Anchor.FriendlyCastle, 12f, 0.6f, true), new(Anchor.FriendlyCastle, 22.5f, 0.4f, true),
                new(Anchor.EnemyCastle, -12f, 0.6f, false), new(Anchor.EnemyCastle, -22.5f, 0.4f, false),
            }
        },
        // Gold rush on an ATTACK level: the sixteen around the midpoint, none by the castles.
        { "Test/Attack", goldRush },
        { "Test/GoldRush", goldRush },
        // None: not a single mine, not even for the enemy of a standard level.
        { "Test/NoMines", Array.Empty<ExpectedMine>() },
        { "Test/Arena", Array.Empty<ExpectedMine>() },
    };

    [Theory]
    [MemberData(nameof(Layouts))]
    public void Mines_follow_the_gold_distribution_and_level_type(string level, ExpectedMine[] expected)
    {
        using var battle = BattleFixture.Start(level);
        var game = battle.Game;

        Assert.Equal(expected.Length, game.mines.Count);
        Assert.Equal(expected.Length, EngineObject.FindObjectsOfType<Mine>().Length);
        for (var i = 0; i < expected.Length; i++)
        {
            var mine = expected[i];
            var anchor = mine.Anchor switch
            {
                Anchor.FriendlyCastle => game.screenEdgeLeft!.transform.position.x,
                Anchor.EnemyCastle => game.screenEdgeRight!.transform.position.x,
                _ => (game.friendlyStatue!.transform.position.x + game.enemyStatue!.transform.position.x) / 2f,
            };
            var x = anchor + mine.Offset;
            var y = Game.BATTLEFIELD_TOP + (Game.BATTLEFIELD_BOTTOM - Game.BATTLEFIELD_TOP) * mine.BandFraction;
            var team = mine.Friendly ? game.friendlyTeam! : game.enemyTeam!;
            var placed = game.mines[i].transform.position;
            Assert.Equal(x + team.GetXOffsetFromY(x, y), placed.x, 3);
            Assert.Equal(y, placed.y, 3);
        }
    }
}
