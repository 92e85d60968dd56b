using System.Text;
using Kelvaro.Engine;

namespace Kelvaro.Cli;

/// <summary>
/// The shown screen as lines: the active scene's name, every visible text in creation order, and every
/// button or toggle that takes a press, named as <see cref="UiDriver.Press(string)"/> finds it (by its
/// name, or by its parent's name and its own where two share a name) with its caption, the texts it holds.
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
        foreach (var selectable in pressable)
        {
            listing.Append("  button ").Append(NameOf(selectable, pressable));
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
    public static List<string> PressableNames()
    {
        var pressable = Pressable();
        return pressable.ConvertAll(selectable => NameOf(selectable, pressable));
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

    private static string NameOf(Selectable selectable, List<Selectable> all)
    {
        var name = selectable.gameObject.name;
        var shared = all.FindAll(other => other.gameObject.name == name).Count > 1;
        var parent = selectable.transform.parent;
        return shared && parent ? parent!.gameObject.name + "/" + name : name;
    }
}
