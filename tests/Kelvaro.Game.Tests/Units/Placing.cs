namespace Kelvaro.Tests.Units;

/// <summary>Stands test units where a case needs them.</summary>
internal static class Placing
{
    /// <summary>
    /// Stands the unit still at x on the middle of the band, its depth that height as the battle sets it,
    /// and makes that spot its waypoint so its decision-making keeps it there.
    /// </summary>
    public static void Place(Unit unit, float x)
    {
        var middle = (Game.BATTLEFIELD_TOP + Game.BATTLEFIELD_BOTTOM) / 2f;
        unit.transform.position = new Vector3(x, middle, middle);
        if (unit.rigidbody2d)
        {
            unit.rigidbody2d.velocity = Vector2.zero;
        }
        unit.ai?.SetWaypoint(new Vector2(x, middle));
    }
}
