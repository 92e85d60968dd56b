namespace Kelvaro.Engine.Tests;

public class RectTransformTests
{
    [Theory]
    // canvas mode, the parent's position, its scale, the screen point, the local point expected
    [InlineData(RenderMode.ScreenSpaceOverlay, 220f, 220f, 1f, 270f, 190f, 50f, -30f)]
    [InlineData(RenderMode.ScreenSpaceOverlay, 220f, 220f, 2f, 270f, 190f, 25f, -15f)]
    [InlineData(RenderMode.ScreenSpaceCamera, 100f, 900f, 1f, 0f, 1000f, -100f, 100f)]
    // a world-space canvas is reached through the main camera: 10 x 10 units centred on (0, 0) over 1000 x 1000 pixels
    [InlineData(RenderMode.WorldSpace, 1f, 1f, 1f, 750f, 250f, 1.5f, -3.5f)]
    public void A_screen_point_lands_in_an_element_s_own_space_through_its_canvas(RenderMode mode, float x, float y, float scale, float screenX, float screenY, float localX, float localY)
    {
        var scene = UiScene.Create();
        Screen.width = 1000;
        Screen.height = 1000;
        var camera = new GameObject("Main Camera") { tag = "MainCamera" }.AddComponent<Camera>();
        camera.transform.position = new Vector3(0f, 0f, -10f);
        scene.Canvas.renderMode = mode;
        var rect = UiScene.Widget<RectTransform>(scene.Canvas, "Joystick", new Vector2(x, y), new Vector2(300f, 300f));
        rect.transform.localScale = new Vector3(scale, scale, 1f);

        var local = rect.ScreenPointToLocalPoint(new Vector2(screenX, screenY));

        Assert.Equal(localX, local.x, 3);
        Assert.Equal(localY, local.y, 3);
    }
}
