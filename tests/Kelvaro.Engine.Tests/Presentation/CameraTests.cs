/*
 * Covers two sides of Camera: turning screen and viewport points into world points, and choosing
 * Camera.main from the live cameras. The mapping uses the screen's aspect unless one has been set.
 * Camera.main depends on tag, enabled flag, active object and creation order, so the tests change
 * one of these at a time and read it again. The cameras belong to the current host, and each test
 * starts with a new one.
 */
namespace Kelvaro.Engine.Tests;

public class CameraTests
{
    private static Camera MakeCamera(string name, string tag = "MainCamera")
    {
        var holder = new GameObject(name) { tag = tag };
        return holder.AddComponent<Camera>();
    }

    // A 1920 x 1080 screen, a camera at (3, 1) with half-height 5: half-width 5 × 16/9 = 8.888...
    [Theory]
    [InlineData(960f, 540f, 3f, 1f)]
    [InlineData(0f, 0f, -5.888889f, -4f)]
    [InlineData(1920f, 1080f, 11.888889f, 6f)]
    [InlineData(1440f, 270f, 7.444445f, -1.5f)]
    public void Screen_points_map_to_the_world_and_back(float screenX, float screenY, float worldX, float worldY)
    {
        TestEngine.Create();
        var camera = MakeCamera("camera");
        // The camera sits at z = -10, so a screen point given depth 10 lands on the plane z = 0.
        camera.transform.position = new Vector3(3f, 1f, -10f);

        // For (1440, 270): x is halfway from centre to right edge, 3 + 0.5 × 8.889 = 7.444; y is
        // halfway from centre to bottom, 1 - 0.5 × 5 = -1.5.
        var world = camera.ScreenToWorldPoint(new Vector3(screenX, screenY, 10f));
        RendererTests.AssertClose(new Vector3(worldX, worldY, 0f), world);

        var back = camera.WorldToScreenPoint(world);
        // One world unit spans 108 pixels here (1080 / 10), so small float errors grow on the way
        // back and need a wider tolerance.
        Assert.True(MathF.Abs(back.x - screenX) < 1e-2f && MathF.Abs(back.y - screenY) < 1e-2f, $"back at {back}");
        Assert.Equal(10f, back.z, 4);
    }

    [Fact]
    public void A_set_aspect_wins_over_the_screen_until_reset()
    {
        TestEngine.Create();
        var camera = MakeCamera("camera");
        Assert.Equal(1920f / 1080f, camera.aspect, 5);

        camera.aspect = 2f;
        // Aspect 2 makes the half-width 5 × 2 = 10, and viewport (0, 0) is the bottom left corner.
        Assert.Equal(new Vector3(-10f, -5f, 0f), camera.ViewportToWorldPoint(Vector3.zero));

        camera.ResetAspect();
        Assert.Equal(1920f / 1080f, camera.aspect, 5);
    }

    [Fact]
    public void Main_is_the_first_live_tagged_camera_in_creation_order()
    {
        TestEngine.Create();
        Assert.Null(Camera.main);

        var untagged = MakeCamera("overlay", "Untagged");
        var first = MakeCamera("first");
        var second = MakeCamera("second");
        Assert.Same(first, Camera.main);
        Assert.Equal(3, Camera.allCamerasCount);

        first.enabled = false;
        Assert.Same(second, Camera.main);

        first.enabled = true;
        // Coming back to life restores the first camera's place, because order goes by creation
        // and not by enabling.
        Assert.Same(first, Camera.main);

        first.gameObject.SetActive(false);
        Assert.Same(second, Camera.main);

        EngineObject.Destroy(second.gameObject);
        EngineHost.Current.RunFrame();
        Assert.Null(Camera.main);
        // The first camera still exists but its object is inactive, so it is missing from
        // allCameras too.
        Assert.Equal(new[] { untagged }, Camera.allCameras);
    }

    [Fact]
    public void Main_is_looked_up_again_when_its_tag_is_taken_off()
    {
        TestEngine.Create();
        var first = MakeCamera("first");
        var second = MakeCamera("second");
        Assert.Same(first, Camera.main);

        // Camera.main has just been read, so an answer kept from that read would now be wrong. The
        // tag is changed through the component here and through the game object below, and both
        // must count.
        first.tag = "Untagged";
        Assert.Same(second, Camera.main);

        second.gameObject.tag = "Untagged";
        Assert.Null(Camera.main);

        first.tag = "MainCamera";
        Assert.Same(first, Camera.main);
    }

    [Fact]
    public void A_new_host_forgets_the_cameras_of_the_last()
    {
        TestEngine.Create();
        MakeCamera("old");
        Assert.NotNull(Camera.main);

        TestEngine.Create();
        Assert.Null(Camera.main);
        Assert.Equal(0, Camera.allCamerasCount);
    }
}
