/*
 * Pins the short number text at the edges where its format changes.
 */
namespace FuneralHome.Tests.Gameplay.Money;

public class NumberRoundingHelperTests
{
    /// <summary>
    /// Digits are cut, not rounded: 99999 gives "99.9k". The decimal is dropped when it is zero
    /// (12050 gives "12k") and from three whole digits on (100100 gives "100k"). Values below
    /// 10000, negatives included, stay in full.
    /// </summary>
    [Theory]
    [InlineData(0, "0")]
    [InlineData(-12345, "-12345")]
    [InlineData(9999, "9999")]
    [InlineData(10000, "10k")]
    [InlineData(10099, "10k")]
    [InlineData(10100, "10.1k")]
    [InlineData(12345, "12.3k")]
    [InlineData(12050, "12k")]
    [InlineData(99999, "99.9k")]
    [InlineData(100000, "100k")]
    [InlineData(100100, "100k")]
    [InlineData(123456, "123k")]
    [InlineData(999999, "999k")]
    [InlineData(1000000, "1M")]
    [InlineData(1050000, "1M")]
    [InlineData(1234567, "1.2M")]
    [InlineData(99999999, "99.9M")]
    [InlineData(100000000, "100M")]
    [InlineData(123456789, "123M")]
    [InlineData(int.MaxValue, "2147M")]
    public void TruncatesToAShortText(int number, string text) =>
        Assert.Equal(text, NumberRoundingHelper.RoundedNumberText(number));
}
