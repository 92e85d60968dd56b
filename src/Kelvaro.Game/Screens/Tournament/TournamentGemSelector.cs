/*
 * Picks the badge on each enabling, so a difficulty changed while the object stays enabled shows
 * only next time.
 */
using static Kelvaro.Engine.SceneReferences;

namespace Kelvaro;

/// <summary>The badge of the tournament's difficulty; none for a difficulty outside the three.</summary>
public class TournamentGemSelector : Behaviour
{
    public GameObject? normalGem;
    public GameObject? hardGem;
    public GameObject? insaneGem;

    protected override void OnEnable()
    {
        // All go off first because the switch only turns one on; going from 0 to 2 would otherwise
        // show two.
        SetShown(normalGem, false);
        SetShown(hardGem, false);
        SetShown(insaneGem, false);
        switch (TournamentData.difficulty)
        {
            case 0:
                SetShown(normalGem, true);
                break;
            case 1:
                SetShown(hardGem, true);
                break;
            case 2:
                SetShown(insaneGem, true);
                break;
        }
    }
}
