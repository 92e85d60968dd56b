using System.CommandLine;
using Kelvaro.Engine;

namespace Kelvaro.Cli;

/// <summary><c>scene NAME --frames N</c>: loads a scene, runs N frames headless and prints the log.</summary>
internal static class SceneCommand
{
    public static Command Create(HostOptions shared)
    {
        var name = new Argument<string>("name") { Description = "The scene to load (content/Scenes/NAME.json)" };
        // Read as text, as every number of the host is, so a bad one is refused in the host's words.
        var frames = new Option<string>("--frames") { Description = "How many frames of 1/60 s to run", DefaultValueFactory = _ => "120" };
        var start = new Option<bool>("--start") { Description = "In the battle scene: close the briefing scroll and print both sides once per game second (default: the scroll stays, only the log)" };
        var queue = new Option<string?>("--queue") { Description = "With --start: unit kinds to queue for both sides, e.g. MINER,ZAZEDAZAVO; each refusal is printed with its reason (default: nothing queued)" };
        var command = new Command("scene", "Load a scene and run it headless, printing its log");
        command.Arguments.Add(name);
        command.Options.Add(frames);
        command.Options.Add(start);
        command.Options.Add(queue);
        command.SetAction(result =>
        {
            // The count is read before the shared options, whose --data probe makes the folder.
            if (!WholeNumber.TryRead(frames.Name, result.GetValue(frames), 0, Console.Error, out var frameCount))
            {
                return 2;
            }
            var engineOptions = shared.Read(result, Console.Error, DataUse.Write);
            if (engineOptions is null)
            {
                return 2;
            }
            BattleWatch? watch = null;
            if (result.GetResult(queue) is not null && !result.GetValue(start))
            {
                Console.Error.WriteLine("kelvaro: --queue needs --start: the kinds are queued once the battle has started");
                return 2;
            }
            if (result.GetValue(start))
            {
                var kinds = BattleWatch.ParseKinds(result.GetValue(queue), Console.Error);
                if (kinds is null)
                {
                    return 2;
                }
                watch = new BattleWatch(kinds);
            }
            return Run(engineOptions, result.GetValue(name)!, frameCount, watch);
        });
        return command;
    }

    private static int Run(EngineOptions options, string sceneName, int frames, BattleWatch? watch)
    {
        // What the scene loads once it runs is checked before its first frame: the battle scene builds the level
        // a new host starts with and the templates every battle reaches, as `battle` checks them; any other
        // scene is a menu, and the menus reach all of the content, as `menu` checks it.
        var noScene = $"kelvaro: no scene named '{sceneName}'";
        var clean = sceneName == BattleRunner.BATTLE_SCENE
            ? ContentCheck.Passes(options, Game.ContentOfBattle(Game.FALLBACK_LEVEL), path => path == "Scenes/" + sceneName ? noScene : $"kelvaro: no file {path}.json in the content", Console.Error)
            : ContentCheck.PassesWhole(options, Console.Error, "Scenes/" + sceneName, _ => noScene);
        if (!clean)
        {
            return ContentCheck.FaultCode;
        }
        Debug.Sink = entry => Console.WriteLine($"[{entry.Frame,6}] {entry.Level.ToString().ToLowerInvariant(),-7} {entry.Message}");
        var host = new EngineHost(options);
        SceneManager.LoadScene(sceneName);
        host.RunFrame();
        if (SceneManager.GetActiveScene().name != sceneName)
        {
            Console.Error.WriteLine(noScene);
            return 2;
        }
        for (var i = 0; i < frames; i++)
        {
            host.RunFrame();
            watch?.AfterFrame(Console.Out);
        }
        Console.WriteLine($"ran {Counted.Of(frames, "frame")} of scene {SceneManager.GetActiveScene().name}: game time {Time.time:F2} s, time scale {Time.timeScale}, {Counted.Of(host.ObjectCount, "object")}");
        PlayerPrefs.Save();
        return 0;
    }
}
