namespace Kelvaro.Engine.Tests;

/// <summary>Widget state that sits behind properties is set from data, and clones carry it.</summary>
public class WidgetDataTests
{
    public WidgetDataTests() => TestEngine.Create();

    private static GameObject Template => Resources.Load("UI/Panel")!;

    public static TheoryData<bool> TemplateOrClone => new() { false, true };

    [Theory]
    [MemberData(nameof(TemplateOrClone))]
    public void Properties_of_widgets_take_their_values_from_data(bool cloned)
    {
        var panel = cloned ? EngineObject.Instantiate(Template) : Template;
        Assert.False(Debug.Contains("Panel.json"), "the panel template has no errors");
        var check = panel.transform.Find("Check")!;
        var bar = panel.transform.Find("Bar")!.GetComponent<Image>()!;
        Assert.True(check.GetComponent<Toggle>()!.isOn);
        Assert.Equal(new Vector2(10f, -20f), check.GetComponent<RectTransform>()!.anchoredPosition);
        Assert.Equal((0.25f, false), (bar.fillAmount, bar.enabled));
    }

    [Fact]
    public void A_clone_opens_its_scroll_view_where_the_data_says_and_shows_its_toggle_state()
    {
        var panel = EngineObject.Instantiate(Template);
        EngineHost.Current.RunFrame();
        var scroll = panel.GetComponent<ScrollRect>()!;
        // Content 400 wide behind a 200-wide view: at x = 1 its right edge meets the view's, 100 left of centre.
        Assert.Equal(1f, scroll.normalizedPosition.x);
        Assert.Equal(-100f, scroll.content!.anchoredPosition.x, 3);
        // The check mark follows the toggle once it is enabled, whatever the data said of the mark itself.
        Assert.True(panel.transform.Find("Check/Mark")!.GetComponent<Image>()!.enabled);
    }

    [Fact]
    public void A_value_changed_by_code_is_what_a_clone_copies()
    {
        var first = EngineObject.Instantiate(Template);
        var toggle = first.transform.Find("Check")!.GetComponent<Toggle>()!;
        toggle.isOn = false;
        first.transform.Find("Bar")!.GetComponent<Image>()!.fillAmount = 0.75f;
        var second = EngineObject.Instantiate(first);
        Assert.False(second.transform.Find("Check")!.GetComponent<Toggle>()!.isOn);
        Assert.Equal(0.75f, second.transform.Find("Bar")!.GetComponent<Image>()!.fillAmount);
    }
}
