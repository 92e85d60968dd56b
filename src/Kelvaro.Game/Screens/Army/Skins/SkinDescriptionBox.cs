namespace Kelvaro;

/// <summary>One bonus line of the skin panel; the list of boxes follows the length of their texts.</summary>
public class SkinDescriptionBox : Behaviour
{
    public Text? description;

    protected override void Update()
    {
        var parent = transform.parent;
        var rectangle = parent ? parent.GetComponent<RectTransform>() : null;
        if (rectangle)
        {
            LayoutRebuilder.ForceRebuildLayoutImmediate(rectangle);
        }
    }
}
