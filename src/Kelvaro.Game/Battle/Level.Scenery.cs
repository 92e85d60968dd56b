namespace Kelvaro;

/// <summary>
/// The scenery: the background, middleground and foreground layers with the screen edges at the
/// foreground's ends, and the middleground sliding with the camera.
/// </summary>
public partial class Level
{
    /// <summary>
    /// Builds the three scenery layers, each optional. The background travels with the camera, the
    /// foreground sets the battlefield's ends (the screen edges are moved just outside it) and the
    /// middleground slides between them for the parallax.
    /// </summary>
    public virtual void LoadBackground()
    {
        if (backgroundPrefab)
        {
            LoadBackgroundLayer();
        }
        if (foregroundPrefab)
        {
            LoadForegroundLayer();
        }
        if (middlegroundPrefab)
        {
            LoadMiddlegroundLayer();
        }
        if (middlegroundObject && foregroundObject)
        {
            // The middleground's left end meets the foreground's; it slides over the width the
            // foreground has beyond it, with 0.05 to spare at each end.
            var shift = foregroundBounds.min.x - middlegroundBounds.min.x;
            middlegroundBounds.center = middlegroundBounds.center + new Vector3(shift, 0f, 0f);
            var position = middlegroundObject.transform.position;
            position.x += shift;
            middlegroundObject.transform.position = position;
            middlegroundMovingArea = new Rect(position.x - 0.05f, 0f, foregroundBounds.size.x - middlegroundBounds.size.x + 0.1f, 0f);
        }
        var game = Game.instance;
        if (game && game.backgroundMusic)
        {
            game.backgroundMusic.clip = backgroundMusic;
        }
    }

    /// <summary>Destroys at once the scenery layers in the scene; the inverse of <see cref="LoadBackground"/>.</summary>
    public virtual void DestroyBackground()
    {
        foreach (var tag in new[] { "Background", "Middleground", "Foreground" })
        {
            var layer = GameObject.FindWithTag(tag);
            if (layer)
            {
                DestroyImmediate(layer);
            }
        }
    }

    protected override void LateUpdate() => UpdateBackgroundParallax();

    /// <summary>
    /// Places the middleground for the camera: at the left of its range while the camera is at the left
    /// end of the foreground, at the right at the right end, never beyond. A foreground exactly one screen
    /// wide leaves no travel for the camera, and then the middleground stays where it is.
    /// </summary>
    public void UpdateBackgroundParallax()
    {
        if (!foregroundObject || !middlegroundObject)
        {
            return;
        }
        var camera = Camera.main;
        if (!camera)
        {
            return;
        }
        var width = Game.ScreenWidth(camera);
        var travel = foregroundBounds.size.x - width;
        if (travel == 0f)
        {
            return;
        }
        var t = Mathf.Clamp01((camera.transform.position.x - (foregroundBounds.min.x + width / 2f)) / travel);
        var position = middlegroundObject!.transform.position;
        position.x = middlegroundMovingArea.xMin + t * middlegroundMovingArea.width;
        middlegroundObject.transform.position = position;
    }

    private void LoadBackgroundLayer()
    {
        var old = GameObject.FindWithTag("Background");
        var layer = Instantiate(backgroundPrefab!);
        layer.tag = "Background";
        layer.name = "Background";
        var camera = Camera.main;
        if (camera)
        {
            // Parented keeping its local placement, so it travels with the camera.
            layer.transform.SetParent(camera.transform, false);
        }
        var box = new Bounds(Vector3.zero, Vector3.zero);
        foreach (var renderer in layer.GetComponentsInChildren<Renderer>(true))
        {
            if (renderer.GetComponent<ParticleSystem>())
            {
                continue;
            }
            renderer.sortingLayerName = "Stage";
            // Only the wide pieces (the sky, not a cloud) centre the background.
            if (renderer.bounds.size.x > 10f)
            {
                box = Encapsulate(box, renderer.bounds);
            }
        }
        var position = layer.transform.position;
        position.x -= box.center.x / 2f;
        layer.transform.position = position;
        if (old)
        {
            DestroyImmediate(old);
        }
        backgroundObject = layer;
    }

    private void LoadForegroundLayer()
    {
        var layer = InstantiateLayer(foregroundPrefab!, "Foreground", out var old);
        foregroundObject = layer;
        foregroundBounds = PutOnStageAndMeasure(layer, true);
        var game = Game.instance;
        if (game && game.screenEdgeLeft && game.screenEdgeRight)
        {
            // The inner faces of the edges meet the ends of the foreground.
            PlaceEdge(game.screenEdgeLeft, foregroundBounds.min.x - EdgeBounds(game.screenEdgeLeft).extents.x);
            PlaceEdge(game.screenEdgeRight, foregroundBounds.max.x + EdgeBounds(game.screenEdgeRight).extents.x);
        }
        if (old)
        {
            DestroyImmediate(old);
        }
    }

    private void LoadMiddlegroundLayer()
    {
        var layer = InstantiateLayer(middlegroundPrefab!, "Middleground", out var old);
        middlegroundObject = layer;
        middlegroundBounds = PutOnStageAndMeasure(layer, false);
        if (old)
        {
            DestroyImmediate(old);
        }
    }

    /// <summary>Makes a scenery layer at the scene root, named and tagged as the layer; finds the one it replaces.</summary>
    private static GameObject InstantiateLayer(GameObject template, string layerName, out GameObject? old)
    {
        old = GameObject.FindWithTag(layerName);
        var layer = Instantiate(template);
        layer.name = layerName;
        layer.tag = layerName;
        return layer;
    }

    /// <summary>
    /// Puts every renderer of a layer on the sorting layer "Stage" and measures the layer by the renderers
    /// that keep still: animated pieces never count, and on the foreground neither do particles nor pieces
    /// tagged "NotInBounds" (grass or birds that overhang the battlefield's ends).
    /// </summary>
    private static Bounds PutOnStageAndMeasure(GameObject layer, bool isForeground)
    {
        var box = new Bounds(Vector3.zero, Vector3.zero);
        foreach (var renderer in layer.GetComponentsInChildren<Renderer>(true))
        {
            renderer.sortingLayerName = "Stage";
            if (renderer.GetComponent<Animator>())
            {
                continue;
            }
            if (isForeground && (renderer.GetComponent<ParticleSystem>() || renderer.CompareTag("NotInBounds")))
            {
                continue;
            }
            box = Encapsulate(box, renderer.bounds);
        }
        return box;
    }

    /// <summary>
    /// Grows a box to include another. Every layer's box starts as the zero box at the origin, so the
    /// origin always lies inside it: a layer wholly on one side of the origin gets a box reaching to it.
    /// </summary>
    private static Bounds Encapsulate(Bounds box, Bounds other)
    {
        var min = new Vector3(Mathf.Min(box.min.x, other.min.x), Mathf.Min(box.min.y, other.min.y), Mathf.Min(box.min.z, other.min.z));
        var max = new Vector3(Mathf.Max(box.max.x, other.max.x), Mathf.Max(box.max.y, other.max.y), Mathf.Max(box.max.z, other.max.z));
        return new Bounds((min + max) * 0.5f, max - min);
    }

    private static Bounds EdgeBounds(GameObject edge)
    {
        var box = edge.GetComponent<BoxCollider2D>();
        return box ? box.bounds : new Bounds(edge.transform.position, Vector3.zero);
    }

    private static void PlaceEdge(GameObject edge, float x)
    {
        var position = edge.transform.position;
        edge.transform.position = new Vector3(x, position.y, position.z);
    }

    /// <summary>Mirrors a right-hand object: its x scale is the negative of its template's.</summary>
    private static void Mirror(GameObject target, GameObject template)
    {
        var scale = target.transform.localScale;
        target.transform.localScale = new Vector3(-template.transform.localScale.x, scale.y, scale.z);
    }
}
