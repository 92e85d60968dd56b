using Kelvaro.Cli;

namespace Kelvaro.Tests.Journeys;

/// <summary>
/// A player going through the game by the host's own menu session: the boot scene opens the main menu, each
/// press is taken by a shown button, and the frames run until the loader is done and the screen is still.
/// With the autopilot a battle a press starts is played by the computer commander on both sides and left
/// through its end screens, as <c>menu --autopilot</c> does. <see cref="Restart"/> ends the run the way a
/// killed app ends (nothing saved that the game did not save itself) and boots a new host on the same data.
/// Given a fake publisher SDK, the journey plays on a phone with that SDK behind the bridge, as
/// <c>menu --fake-sdk</c> does, and the same SDK answers after every restart, as a phone's outlives the app.
/// <code>
/// using var journey = new Journey(seed: 2);
/// journey.Press("Play", "Normal", "Skip");
/// Assert.Contains("autopilot: Level1 won by friendly", journey.Output);
/// </code>
/// </summary>
internal sealed class Journey : IDisposable
{
    private readonly int seed;
    private readonly bool autopilot;
    private readonly bool ownsData;
    private readonly ScriptedSdk? sdk;
    private readonly StringWriter output = new();
    private readonly StringWriter error = new();
    private MenuSession session = null!;
    private int screenStart;
    private int boots;

    public Journey(int seed = 1, string? dataDirectory = null, bool autopilot = true, ScriptedSdk? sdk = null)
    {
        this.seed = seed;
        this.autopilot = autopilot;
        this.sdk = sdk;
        ownsData = dataDirectory is null;
        DataDirectory = dataDirectory ?? BattleFixture.NewDataDirectory();
        Boot();
    }

    /// <summary>The folder the player's preferences live in, kept across <see cref="Restart"/>.</summary>
    public string DataDirectory { get; }

    /// <summary>Everything the session printed since the journey began: screens, presses, autopilot lines.</summary>
    public string Output => output.ToString();

    /// <summary>The warnings and errors the game logged, one a line, since the journey began.</summary>
    public string Errors => error.ToString();

    /// <summary>What the last press printed: the screens it went through (a battle's end screens among them) and the one it settled on.</summary>
    public string LastPress => output.ToString()[screenStart..];

    /// <summary>The screen the journey stands on, as the host prints it.</summary>
    public string Screen => ScreenListingOf(LastPress);

    /// <summary>The active scene's name.</summary>
    public string Scene => SceneManager.GetActiveScene().name;

    /// <summary>Presses the named buttons in order, each once the screen before it has settled; fails the test on a name the screen does not show.</summary>
    public Journey Press(params string[] names)
    {
        foreach (var name in names)
        {
            var shownBefore = Screen;
            screenStart = output.GetStringBuilder().Length;
            var result = session.Press(name);
            if (result == MenuSession.PressResult.NotOnScreen)
            {
                throw new InvalidOperationException($"No button '{name}' to press on this screen:\n{shownBefore}");
            }
        }
        return this;
    }

    /// <summary>
    /// Ends this run as a killed app ends, with nothing saved but what the game saved itself, and boots a new
    /// host on the same data folder, which opens the main menu again. Each run has a seed of its own, as an app
    /// started again does not replay the last run's battles.
    /// </summary>
    public Journey Restart()
    {
        output.WriteLine("restart");
        Boot();
        return this;
    }

    private void Boot()
    {
        Debug.Clear();
        screenStart = output.GetStringBuilder().Length;
        var options = sdk is null
            ? BattleFixture.Options(seed + boots, DataDirectory)
            : BattleFixture.Options(seed + boots, DataDirectory, platform: RuntimePlatform.Android, installServices: () => SdkManager.Current = sdk);
        session = new MenuSession(options, autopilot, output, error, new BattleStop());
        boots++;
        if (!session.Boot())
        {
            throw new InvalidOperationException("The game did not boot:\n" + Errors);
        }
    }

    /// <summary>The last screen listing in a press's output: from its last "screen" line on.</summary>
    private static string ScreenListingOf(string printed)
    {
        var at = printed.LastIndexOf("screen ", StringComparison.Ordinal);
        while (at > 0 && printed[at - 1] != '\n')
        {
            at = printed.LastIndexOf("screen ", at - 1, StringComparison.Ordinal);
        }
        return at < 0 ? "" : printed[at..];
    }

    public void Dispose()
    {
        if (ownsData)
        {
            try
            {
                Directory.Delete(DataDirectory, recursive: true);
            }
            catch (IOException)
            {
            }
        }
    }
}
