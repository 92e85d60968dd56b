namespace Kelvaro;

/// <summary>Puts a scenery object on the sorting layer "Stage" and sets its depth from its own height, once.</summary>
public class SortingOrder : Behaviour
{
    protected override void Start()
    {
        var renderer = GetComponentInChildren<Renderer>(true);
        if (renderer)
        {
            renderer.sortingLayerName = "Stage";
        }
        Game.SetRenderLayer(gameObject, (GameObject?)null);
    }
}
