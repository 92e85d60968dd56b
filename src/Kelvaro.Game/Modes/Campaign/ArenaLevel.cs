namespace Kelvaro;

/// <summary>A level whose own win check never ends the battle: the fight goes on until the player leaves.</summary>
public class ArenaLevel : Level
{
    public override void UpdateWinCondition()
    {
    }
}
