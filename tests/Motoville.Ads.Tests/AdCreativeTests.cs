/*
 * Feeds JSON text straight to AdCreative.Parse, with no server or engine instance. A complete
 * creative is read field by field, malformed input ends in a FormatException, and a countdown
 * outside the range is clamped instead of refused.
 */
namespace Motoville.Ads.Tests;

public class AdCreativeTests
{
    private const string Good = """{"unitId":"u","format":"rewarded","creativeId":"c","responseId":"r","kind":"bike","headline":"H","body":"B","callToAction":"Go","accent":"#102030","countdownSeconds":4,"reward":{"type":"unlock","amount":2}}""";

    [Fact]
    public void A_creative_from_the_server_is_read_with_its_reward()
    {
        var c = AdCreative.Parse(Good);
        Assert.Equal(AdFormat.Rewarded, c.Format);
        Assert.Equal(4f, c.CountdownSeconds);
        Assert.Equal(new Reward("unlock", 2), c.Reward);
    }

    [Theory]
    [InlineData("not json")]
    [InlineData("[1,2]")]
    [InlineData("""{"format":"popup"}""")]
    [InlineData("""{"unitId":5,"format":"banner"}""")]
    public void Malformed_creatives_are_refused_with_a_format_error(string json) =>
        Assert.Throws<FormatException>(() => AdCreative.Parse(json));

    [Theory]
    [InlineData("1e9", 30f)]
    [InlineData("-3", 1f)]
    [InlineData("0.2", 1f)]
    public void A_countdown_out_of_range_is_brought_into_range(string seconds, float expected)
    {
        // The number is spliced in by replacing the exact text "countdownSeconds":4, so respacing
        // or renumbering Good leaves the 4 in place. 1e9 must come back as 30, -3 and 0.2 as 1.
        var c = AdCreative.Parse(Good.Replace("\"countdownSeconds\":4", "\"countdownSeconds\":" + seconds));
        Assert.Equal(expected, c.CountdownSeconds);
    }
}
