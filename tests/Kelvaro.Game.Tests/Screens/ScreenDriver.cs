namespace Kelvaro.Tests.Screens;

/// <summary>What the screen fixtures share: a press that fails the test when the button does not take it.</summary>
internal static class ScreenDriver
{
    /// <summary>Presses a shown button by name or path end; fails the test when it does not take the press.</summary>
    public static void Press(string path)
    {
        if (!UiDriver.Press(path))
        {
            throw new InvalidOperationException(path + " is not there to press");
        }
    }
}
