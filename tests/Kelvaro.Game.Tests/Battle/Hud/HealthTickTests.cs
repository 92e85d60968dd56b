/*
 * Drives the pooled floating number through its init overloads, AdjustSize and real frames, and
 * checks its words, colours, font, path and fade. Each test starts a battle first, because Take
 * draws the number from the effect pool. After init the battle's own frames move and fade the
 * number, so the later tests only run frames and read the transform, velocity and colours. A
 * pooled object carries its state from one use to the next, so values to compare with are read or
 * planted before the call under test.
 */
namespace Kelvaro.Tests.Battle;

/// <summary>The pooled floating number: its words, colour, size, flight and fade, taken from the battle's effect pool.</summary>
public class HealthTickTests
{
    /// <summary>
    /// Here x and y differ from each other and from zero, so a swapped or dropped coordinate would
    /// show in the position check.
    /// </summary>
    private static readonly Vector3 Origin = new(30f, -2f, 0f);

    private static HealthTick Take()
    {
        // Needs a started battle.
        var number = AssetCache.GetEffect("HealthTick")!.GetComponent<HealthTick>()!;
        // Assert.All passes on an empty list, so without this check the shadow assertions below
        // could succeed while looking at nothing.
        Assert.NotEmpty(number.shadowTexts);
        return number;
    }

    /// <summary>
    /// Zero gives no text at all instead of "0", and a group mark appears only from four digits on,
    /// as in 1234 to "1,234".
    /// </summary>
    [Theory]
    [InlineData(0, "")]
    [InlineData(75, "75")]
    [InlineData(1234, "1,234")]
    [InlineData(1234567, "1,234,567")]
    public void A_number_shows_its_digits_in_groups_of_three(int amount, string words)
    {
        using var battle = Footmen.Field();
        var number = Take();

        number.init(1, Origin, amount, HealthTick.DisplayType.NORMAL, false);

        Assert.Equal(words, number.text!.text);
        Assert.All(number.shadowTexts, shadow => Assert.Equal(words, shadow.text));
    }

    [Theory]
    [InlineData(0, "NORMAL", 1f, 0f, 0f, "25")]
    [InlineData(1, "FIRE", 1f, 0.64705884f, 0f, "25")]
    [InlineData(2, "POISON", 0f, 1f, 0f, "25")]
    [InlineData(3, "CRIT", 1f, 0.92156863f, 0.015686275f, "25")]
    [InlineData(4, "HEALING", 0f, 1f, 0f, "+25")] // healingColor
    [InlineData(9, "FIRE", 0f, 0f, 0f, "25")] // normalColor; the type stays as it was
    public void The_type_number_sets_the_colour_and_the_motion(int type, string displayType, float r, float g, float b, string words)
    {
        using var battle = Footmen.Field();
        var number = Take();
        // Planted so that the row for type 9 can tell a type left alone (FIRE) from one reset to
        // NORMAL.
        number.displayType = HealthTick.DisplayType.FIRE;
        var shadowColour = number.shadowTexts[0].color;

        number.init(-1, Origin, "25", type);

        Assert.Equal(Enum.Parse<HealthTick.DisplayType>(displayType), number.displayType);
        Assert.Equal(new Color(r, g, b, 1f), number.text!.color);
        Assert.Equal(words, number.text.text);
        Assert.All(number.shadowTexts, shadow => Assert.Equal(words, shadow.text));
        // Only the main text takes the type's colour; the shadow keeps the one read before init.
        Assert.Equal(shadowColour, number.shadowTexts[0].color);
        // The number is drawn 5 nearer in z than the place it is given: 0 becomes -5 here.
        Assert.Equal(new Vector3(Origin.x, Origin.y, Origin.z - 5f), number.transform.position);
        // Direction -1 sends it left or straight up; both speeds are checked as ranges, not as one
        // value.
        Assert.InRange(number.velocity.x, -1.2f, 0f);
        Assert.InRange(number.velocity.y, 4.8f, 5.6f);
    }

    /// <summary>
    /// A crit adds 5 to the size and swaps Italic for Bold: 34 becomes 39 at a quarter share, 50
    /// becomes 55 at 0.6.
    /// </summary>
    [Theory]
    [InlineData(0.25f, 150, false, 34, "Italic")]
    [InlineData(0.25f, 150, true, 39, "Bold")]
    [InlineData(0.5f, 0, false, 40, "Italic")] // at the full share, not beyond it
    [InlineData(0.6f, 150, false, 50, "Italic")]
    [InlineData(0.6f, 150, true, 55, "Bold")]
    [InlineData(0f, 150, true, 7, "Normal")] // no share: size and style stay as they were
    public void The_size_grows_with_the_share_of_full_health(float share, int amount, bool isCrit, int size, string style)
    {
        using var battle = Footmen.Field();
        var number = Take();
        foreach (var text in number.shadowTexts.Append(number.text!))
        {
            // No row with a share expects 7 or Normal, so finding them afterwards proves that the
            // call changed nothing.
            text.fontSize = 7;
            text.fontStyle = FontStyle.Normal;
        }

        number.AdjustSize(amount, isCrit, share);

        Assert.All(number.shadowTexts.Append(number.text!), text =>
            Assert.Equal((size, Enum.Parse<FontStyle>(style)), (text.fontSize, text.fontStyle)));
    }

    [Fact]
    public void A_text_keeps_its_size_whatever_share_it_is_given()
    {
        using var battle = Footmen.Field();
        var number = Take();
        var size = number.text!.fontSize;

        // The share of 0.9 is passed along with words instead of an amount, so the font size must
        // stay while the style still turns Italic.
        number.init(1, Origin, "Resist", HealthTick.DisplayType.CRIT, true, 0.9f);

        Assert.Equal((size, FontStyle.Italic), (number.text.fontSize, number.text.fontStyle));
    }

    [Theory]
    [InlineData(HealthTick.DisplayType.CRIT)]
    [InlineData(HealthTick.DisplayType.HEALING)]
    public void A_blow_rises_stops_and_falls_while_a_heal_only_rises(HealthTick.DisplayType type)
    {
        using var battle = Footmen.Field();
        var number = Take();
        number.init(1, Origin, "40", type, false);
        var start = number.transform.position.y;
        var highest = start;
        var turnedDown = false;
        var last = start;

        // 41 frames are about 0.68 s, just short of the 42nd, on which the fade test finds the
        // number gone. The active check stops the loop if it leaves earlier.
        for (var frame = 0; frame < 41 && number.gameObject.activeSelf; frame++)
        {
            battle.Host.RunFrame(1f / 60f);
            var y = number.transform.position.y;
            // Latches on the first drop. The comparison is strict, so a frame of standstill does
            // not count as falling.
            turnedDown |= y < last;
            highest = MathF.Max(highest, y);
            last = y;
        }

        Assert.True(highest > start + 1f);
        if (type == HealthTick.DisplayType.HEALING)
        {
            Assert.False(turnedDown);
        }
        else
        {
            // At 60 frames a second the per-frame damping keeps the fall short: it turns at about 0.45 s
            // and ends its life falling, still above where it started.
            Assert.True(turnedDown);
            Assert.True(last < highest, $"ended at {last}, peaked at {highest}");
            Assert.True(number.velocity.y < 0f);
        }
    }

    [Fact]
    public void The_fade_starts_at_four_fifths_of_the_life_and_the_pool_takes_the_number_back_after_it()
    {
        using var battle = Footmen.Field();
        var number = Take();
        number.init(1, Origin, "40", HealthTick.DisplayType.NORMAL, false);
        var shadowColour = number.shadowTexts[0].color;

        battle.Host.RunFrames(33); // 0.55 s
        Assert.Equal(1f, number.text!.color.a);
        battle.Host.RunFrames(1); // 0.567 s, past 0.56
        Assert.True(number.text.color.a < 1f);
        Assert.True(number.shadowTexts[0].color.a < shadowColour.a);
        // 33 + 1 + 8 = 42 frames, or 0.7 s, the whole life of which 0.56 s is four fifths.
        battle.Host.RunFrames(8);
        Assert.False(number.gameObject.activeSelf);

        // Taken again, the shadow is as dark as it was at the first use.
        var again = Take();
        // The colour checks below mean something only if the pool hands back the very object that
        // has faded.
        Assert.Same(number, again);
        again.init(1, Origin, "40", HealthTick.DisplayType.NORMAL, false);
        Assert.Equal(shadowColour, again.shadowTexts[0].color);
        Assert.Equal(1f, again.text!.color.a);
    }
}
