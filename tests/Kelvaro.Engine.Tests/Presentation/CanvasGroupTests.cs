/*
 * Checks how nested CanvasGroups combine for a transform below them. The static lookups start at
 * the button and take in the groups above it, with each row changing whether the panel's group
 * counts.
 */
namespace Kelvaro.Engine.Tests;

public class CanvasGroupTests
{
    // A panel (alpha 0.5, not interactable) holding a group (alpha 0.5) holding a button.
    [Theory]
    [InlineData(false, true, 0.25f, false)]
    [InlineData(true, true, 0.5f, true)]
    [InlineData(false, false, 0.5f, true)]
    public void Groups_multiply_alpha_and_lock_input_down_the_branch(bool innerIgnoresParents, bool panelEnabled, float alpha, bool interactable)
    {
        TestEngine.Create();
        var panel = new GameObject("panel").AddComponent<CanvasGroup>();
        panel.alpha = 0.5f;
        panel.interactable = false;
        panel.enabled = panelEnabled;
        var inner = new GameObject("inner").AddComponent<CanvasGroup>();
        inner.transform.SetParent(panel.transform);
        inner.alpha = 0.5f;
        inner.ignoreParentGroups = innerIgnoresParents;
        var button = new GameObject("button");
        button.transform.SetParent(inner.transform);

        // With both groups counting, alpha is 0.5 × 0.5 = 0.25 and the panel's lock reaches the
        // button. If the inner group ignores its parents, or the panel's group is disabled, only
        // the inner 0.5 is left and the button is interactable.
        Assert.Equal(alpha, CanvasGroup.AlphaAt(button.transform));
        Assert.Equal(interactable, CanvasGroup.IsInteractableAt(button.transform));
        Assert.True(CanvasGroup.BlocksRaycastsAt(button.transform));
    }
}
