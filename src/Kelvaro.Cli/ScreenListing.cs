using System.Text;
using Kelvaro.Engine;

namespace Kelvaro.Cli;

/// <summary>
/// The shown screen as lines: the active scene's name, every visible text in creation order, and every
/// button or toggle that takes a press, named as <see cref="UiDriver.Press(string)"/> finds it (by its
/// name, or by its parent's name and its own where two share a name).
/// </summary>
internal static class ScreenListing
{
    public static string Describe()
    {
        var listing = new StringBuilder();
        listing.Append("screen ").AppendLine(SceneManager.GetActiveScene().name);
        foreach (var text in EngineObject.FindObjectsOfType<Text>())
        {
            var shown = text.text;
            if (text.isActiveAndEnabled && shown.Trim().Length > 0)
            {
                listing.Append("  text   ").AppendLine(shown.ReplaceLineEndings(" / "));
            }
        }
        var pressable = new List<Selectable>();
        foreach (var selectable in EngineObject.FindObjectsOfType<Selectable>())
        {
            if (selectable is Button or Toggle && selectable.isActiveAndEnabled && selectable.IsInteractable())
            {
                pressable.Add(selectable);
            }
        }
        foreach (var selectable in pressable)
        {
            listing.Append("  button ").Append(NameOf(selectable, pressable));
            if (selectable is Toggle toggle)
            {
                listing.Append(toggle.isOn ? " (on)" : " (off)");
            }
            listing.AppendLine();
        }
        return listing.ToString();
    }

    private static string NameOf(Selectable selectable, List<Selectable> all)
    {
        var name = selectable.gameObject.name;
        var shared = all.FindAll(other => other.gameObject.name == name).Count > 1;
        var parent = selectable.transform.parent;
        return shared && parent ? parent.gameObject.name + "/" + name : name;
    }
}
