namespace Kelvaro.Engine;

/// <summary>
/// Presses widgets for tests and the host, without going through pointer input. Objects are named by
/// their name ("PlayButton") or by the end of their path from the root ("Hud/Build/PlayButton").
/// </summary>
public static class UiDriver
{
    /// <summary>
    /// Presses the first active button or toggle (in creation order) whose object matches; false when
    /// there is none or it is not interactable or not enabled.
    /// </summary>
    public static bool Press(string objectNameOrPath)
    {
        foreach (var selectable in EngineObject.FindObjectsOfType<Selectable>())
        {
            if (selectable is (Button or Toggle) && Matches(selectable.gameObject, objectNameOrPath))
            {
                return Press(selectable.gameObject);
            }
        }
        return false;
    }

    /// <summary>Presses the button or toggle on the object; false when it has none or it does not take the press.</summary>
    public static bool Press(GameObject? target)
    {
        if (!target)
        {
            return false;
        }
        var button = target.GetComponent<Button>();
        if (button is not null)
        {
            return button.Press();
        }
        var toggle = target.GetComponent<Toggle>();
        return toggle is not null && toggle.Press();
    }

    /// <summary>The component of the first active object (in creation order) that matches and has one.</summary>
    public static T? Find<T>(string objectNameOrPath)
        where T : Component
    {
        foreach (var component in EngineObject.FindObjectsOfType<T>())
        {
            if (Matches(component.gameObject, objectNameOrPath))
            {
                return component;
            }
        }
        return null;
    }

    /// <summary>True when the object's name is the text, or its path from the root ends with the text's path.</summary>
    private static bool Matches(GameObject gameObject, string nameOrPath)
    {
        var parts = nameOrPath.Split('/');
        var node = gameObject.transform;
        for (var i = parts.Length - 1; i >= 0; i--)
        {
            if (node is null || node.gameObject.name != parts[i])
            {
                return false;
            }
            node = node.parent;
        }
        return true;
    }
}
