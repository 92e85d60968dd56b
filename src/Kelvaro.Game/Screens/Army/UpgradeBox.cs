using static Kelvaro.Engine.SceneReferences;

namespace Kelvaro;

/// <summary>The look of one armory upgrade button: what it hides and shows once the upgrade is at its maximum.</summary>
public class UpgradeBox : Behaviour
{
    /// <summary>The trigger fired on the animator under each object shown, unless the animation is skipped.</summary>
    public const string FULLY_UPGRADED_TRIGGER = "FullyUpgraded";

    public GameObject[] disableOnceUpgraded = Array.Empty<GameObject>();
    public GameObject[] enableOnceUpgraded = Array.Empty<GameObject>();

    /// <summary>The finished look; the just-completed upgrade also plays its animation.</summary>
    public void SetUpgraded(bool skipAnimation)
    {
        foreach (var target in disableOnceUpgraded)
        {
            SetShown(target, false);
        }
        foreach (var target in enableOnceUpgraded)
        {
            if (!target)
            {
                continue;
            }
            target.SetActive(true);
            if (!skipAnimation)
            {
                var animator = target.GetComponentInChildren<Animator>();
                if (animator)
                {
                    animator.SetTrigger(FULLY_UPGRADED_TRIGGER);
                }
            }
        }
    }

    /// <summary>Sets every picture tagged <see cref="ArmoryMenu.FILL_TAG"/> under the object (inactive ones too) to the fill.</summary>
    public static void SetFills(GameObject root, float fill)
    {
        foreach (var image in root.GetComponentsInChildren<Image>(true))
        {
            if (image.CompareTag(ArmoryMenu.FILL_TAG))
            {
                image.fillAmount = fill;
            }
        }
    }
}
