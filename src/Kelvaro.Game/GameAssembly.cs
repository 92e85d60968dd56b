namespace Kelvaro;

/// <summary>Marks the game's assembly, whose component classes content names.</summary>
public static class GameAssembly
{
    public static System.Reflection.Assembly Assembly => typeof(GameAssembly).Assembly;
}
