using System.Globalization;
using System.Text;
using Kelvaro.Engine;

namespace Kelvaro.Cli;

/// <summary>
/// The shown screen as lines: the active scene's name, every visible text in creation order, and every
/// button or toggle that takes a press with its caption, the texts it holds. Each is listed under a name of
/// its own that <see cref="Press"/> takes: its object's name, or where two share that, its parent's name and
/// its own ("Card(Clone)/RewardButton"), and where those too are shared, the second on numbered from 2 in
/// creation order ("Card(Clone)#2/RewardButton"). A name is taken whole, so one that holds a slash
/// ("Tournament/GoldRush") is not read as a path.
/// <code>
/// screen MainMenu
///   text   Kelvaro
///   button Play "Campaign"
///   button MusicToggle (on) "Music"
/// </code>
/// </summary>
internal static class ScreenListing
{
    public static string Describe()
    {
        var pressable = Pressable();
        var names = NamesOf(pressable);
        var captions = new Dictionary<Selectable, List<string>>();
        var listing = new StringBuilder();
        listing.Append("screen ").AppendLine(SceneManager.GetActiveScene().name);
        foreach (var text in EngineObject.FindObjectsOfType<Text>())
        {
            var shown = text.text.ReplaceLineEndings(" / ").Trim();
            if (!text.isActiveAndEnabled || shown.Length == 0)
            {
                continue;
            }
            var holder = HolderOf(text, pressable);
            if (!holder)
            {
                listing.Append("  text   ").AppendLine(shown);
                continue;
            }
            if (!captions.TryGetValue(holder, out var caption))
            {
                caption = new List<string>();
                captions.Add(holder, caption);
            }
            caption.Add(shown);
        }
        for (var i = 0; i < pressable.Count; i++)
        {
            var selectable = pressable[i];
            listing.Append("  button ").Append(names[i]);
            if (selectable is Toggle toggle)
            {
                listing.Append(toggle.isOn ? " (on)" : " (off)");
            }
            if (captions.TryGetValue(selectable, out var caption))
            {
                listing.Append(" \"").Append(string.Join(" ", caption)).Append('"');
            }
            listing.AppendLine();
        }
        return listing.ToString();
    }

    /// <summary>The names of the buttons and toggles that take a press, as the listing shows them, in its order.</summary>
    public static List<string> PressableNames() => NamesOf(Pressable());

    /// <summary>
    /// Presses the shown button or toggle the listing names so; a name it does not list is pressed as
    /// <see cref="UiDriver.Press(string)"/> finds it, by an object's name or the end of its path. False when
    /// nothing took the press.
    /// </summary>
    public static bool Press(string name)
    {
        var pressable = Pressable();
        var index = NamesOf(pressable).IndexOf(name);
        return index >= 0 ? UiDriver.Press(pressable[index].gameObject) : UiDriver.Press(name);
    }

    /// <summary>The shown buttons and toggles that take a press, in creation order.</summary>
    private static List<Selectable> Pressable()
    {
        var pressable = new List<Selectable>();
        foreach (var selectable in EngineObject.FindObjectsOfType<Selectable>())
        {
            if (selectable is Button or Toggle && selectable.isActiveAndEnabled && selectable.IsInteractable())
            {
                pressable.Add(selectable);
            }
        }
        return pressable;
    }

    /// <summary>The pressable widget the text sits on or under; null for a text of its own.</summary>
    private static Selectable? HolderOf(Text text, List<Selectable> pressable)
    {
        for (var node = text.transform; node; node = node.parent)
        {
            foreach (var selectable in pressable)
            {
                if (selectable.gameObject == node!.gameObject)
                {
                    return selectable;
                }
            }
        }
        return null;
    }

    /// <summary>The listing's name of each widget, in the same order: no two alike.</summary>
    private static List<string> NamesOf(List<Selectable> pressable)
    {
        var paths = new List<string>(pressable.Count);
        foreach (var selectable in pressable)
        {
            var name = selectable.gameObject.name;
            var parent = selectable.transform.parent;
            paths.Add(parent && CountOf(pressable, name) > 1 ? parent!.gameObject.name + "/" + name : name);
        }
        // Widgets alike down to their parents' names (the cards of one list) are told apart by their place.
        var names = new List<string>(paths.Count);
        for (var i = 0; i < paths.Count; i++)
        {
            var place = 1;
            for (var j = 0; j < i; j++)
            {
                if (paths[j] == paths[i])
                {
                    place++;
                }
            }
            var name = pressable[i].gameObject.name;
            var numbered = "#" + place.ToString(CultureInfo.InvariantCulture);
            names.Add(place == 1 ? paths[i]
                : paths[i].Length > name.Length ? paths[i][..^(name.Length + 1)] + numbered + "/" + name
                : name + numbered);
        }
        return names;
    }

    /// <summary>How many of the widgets' objects bear the name.</summary>
    private static int CountOf(List<Selectable> pressable, string name)
    {
        var count = 0;
        foreach (var selectable in pressable)
        {
            if (selectable.gameObject.name == name)
            {
                count++;
            }
        }
        return count;
    }
}
