/*
 * Checks the camera's horizontal range, the scroll view that mirrors it and the middleground that
 * slides with it. A position can enter from either side: SetCameraPosition moves the camera and
 * updates the scroll view, while a change of the scroll view moves the camera. The tests work in
 * fractions of cameraBounds, 0 at the left end and 1 at the right. The middleground follows in the
 * level's parallax update, so those tests run a frame or call the update themselves.
 */
namespace Kelvaro.Tests.Battle;


public class CameraRangeTests
{
    [Fact]
    public void The_camera_ranges_between_the_inner_faces_of_the_edges_less_half_a_screen_and_starts_at_the_left()
    {
        using var battle = BattleFixture.Start();
        var game = battle.Game;
        var left = game.screenEdgeLeft!.GetComponent<BoxCollider2D>()!.bounds.max.x;
        var right = game.screenEdgeRight!.GetComponent<BoxCollider2D>()!.bounds.min.x;
        var width = Game.ScreenWidth();

        Assert.Equal((left + right) / 2f, game.cameraBounds.center.x, 4);
        // The camera's centre keeps half a screen from both edges, so the range is one whole
        // screen shorter than the field: edges 40 units apart and a screen of 16 would leave 24.
        Assert.Equal(right - left - width, game.cameraBounds.size.x, 4);
        Assert.Equal(left + width / 2f, Camera.main!.transform.position.x, 4);
        Assert.Equal(0f, game.backgroundScrollRect!.normalizedPosition.x, 4);
        Assert.Equal(new Vector2(Screen.width, Screen.height), game.backgroundViewPort!.sizeDelta);
        Assert.Equal((right - left) * Screen.width / width, game.backgroundContent!.sizeDelta.x, 2);
    }

    [Theory]
    [InlineData(20f, 1f, 1f)]
    [InlineData(-20f, 1f, 0f)]
    [InlineData(20f, 0f, 0f)]
    [InlineData(0.5f, 0.5f, 0.25f)]
    [InlineData(0.5f, 2f, 0.5f)]
    public void Camera_moves_are_clamped_to_the_range_and_keep_the_scroll_view_in_step(float targetFraction, float lerp, float expectedFraction)
    {
        // Targets and results as fractions of the camera's range; the camera starts at its left end.
        using var battle = BattleFixture.Start();
        var bounds = battle.Game.cameraBounds;

        // A target of 20 ranges ends at 1 and one of -20 at 0. A lerp of 0.5 towards 0.5 covers
        // half the way, 0.25, and a lerp of 2 counts as 1, so it stops at 0.5 instead of
        // overshooting to 1.
        battle.Game.SetCameraPosition(bounds.min.x + bounds.size.x * targetFraction, lerp);

        Assert.Equal(bounds.min.x + bounds.size.x * expectedFraction, Camera.main!.transform.position.x, 3);
        Assert.Equal(expectedFraction, battle.Game.backgroundScrollRect!.normalizedPosition.x, 3);
    }

    [Fact]
    public void A_swipe_moves_the_camera_unless_a_unit_is_steered_or_the_battle_is_won()
    {
        using var battle = BattleFixture.Start();
        var game = battle.Game;
        var bounds = game.cameraBounds;
        var scroll = game.backgroundScrollRect!;

        // No frame runs between this write and the check, so the camera has to move within the
        // assignment itself.
        scroll.normalizedPosition = new Vector2(0.25f, 0f);
        Assert.Equal(bounds.min.x + bounds.size.x * 0.25f, Camera.main!.transform.position.x, 3);

        UserInterface.instance!.UnitSelected = game.friendlyStatue;
        scroll.normalizedPosition = new Vector2(0.5f, 0f);
        Assert.Equal(bounds.min.x + bounds.size.x * 0.25f, Camera.main.transform.position.x, 3);

        // The selection is cleared before the winner is set, so each refusal is tested for one
        // reason alone. The camera stays at 0.25 throughout.
        UserInterface.instance.UnitSelected = null;
        game.winningTeam = game.friendlyTeam;
        scroll.normalizedPosition = new Vector2(0.75f, 0f);
        Assert.Equal(bounds.min.x + bounds.size.x * 0.25f, Camera.main.transform.position.x, 3);
    }

    [Fact]
    public void A_battlefield_no_wider_than_the_screen_holds_the_camera_at_its_centre_without_dividing_by_zero()
    {
        using var battle = BattleFixture.Start();
        var game = battle.Game;
        // A range of size zero has no fractions: finding one would divide by zero. The exact
        // comparisons below would fail on a NaN.
        game.cameraBounds = new Bounds(new Vector3(30f, 0f, 0f), Vector3.zero);
        game.backgroundScrollRect!.normalizedPosition = new Vector2(0.4f, 0f);

        game.SetCameraPosition(50f, 1f);
        game.ScrollRectMove(new Vector2(0.9f, 0f));

        Assert.Equal(30f, Camera.main!.transform.position.x);
        Assert.Equal(0.4f, game.backgroundScrollRect.normalizedPosition.x);
    }

    [Fact]
    public void The_middleground_slides_within_its_range_as_the_camera_crosses_the_foreground()
    {
        using var battle = BattleFixture.Start();
        var level = battle.Level;
        var area = level.middlegroundMovingArea;
        var middleground = level.middlegroundObject!;

        Assert.Equal(area.xMin, middleground.transform.position.x, 3);
        battle.Game.SetCameraPosition(10000f, 1f);
        battle.RunFrames(1);
        Assert.Equal(area.xMax, middleground.transform.position.x, 3);

        // Beyond the range the camera cannot go, the slide still stops at the end.
        var cameraPosition = Camera.main!.transform.position;
        // Writing the transform directly goes round the clamp in SetCameraPosition, which is the
        // only way here to get the camera past its range.
        Camera.main.transform.position = new Vector3(cameraPosition.x + 500f, cameraPosition.y, cameraPosition.z);
        battle.RunFrames(1);
        Assert.Equal(area.xMax, middleground.transform.position.x, 3);
    }

    [Fact]
    public void A_foreground_exactly_one_screen_wide_leaves_the_middleground_where_it_is()
    {
        using var battle = BattleFixture.Start();
        var level = battle.Level;
        var bounds = level.foregroundBounds;
        // A foreground as wide as the screen leaves the camera no travel to measure the slide
        // against.
        level.foregroundBounds = new Bounds(bounds.center, new Vector3(Game.ScreenWidth(), bounds.size.y, 0f));
        var before = level.middlegroundObject!.transform.position.x;

        level.UpdateBackgroundParallax();

        Assert.Equal(before, level.middlegroundObject.transform.position.x);
    }
}
