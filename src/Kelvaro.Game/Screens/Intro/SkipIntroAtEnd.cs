namespace Kelvaro;

/// <summary>On the story's animated object: its last shot's end event leaves the intro as the skip button does.</summary>
public class SkipIntroAtEnd : Behaviour
{
    /// <summary>The scene's intro script.</summary>
    public Intro? intro;

    /// <summary>Called by the animation's end event.</summary>
    public void Skip()
    {
        if (intro)
        {
            intro!.Skip();
        }
    }
}
