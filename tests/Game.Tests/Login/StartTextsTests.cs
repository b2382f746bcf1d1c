/*
 * Checks the text helpers of the start screen: download percentage and sizes, the colour of a
 * visited link in marked-up text, and which addresses may be opened. The tests pass plain values
 * and compare results, with no world or server behind them.
 */
using Dustwell.Game.Login;

namespace Dustwell.Game.Tests.Login;

public sealed class StartTextsTests
{
    /// <summary>
    /// The percentage is cut down while the sizes are rounded: 1048575 of 1048576 bytes gives 99
    /// but reads 1.00M. A zero total gives 0 instead of dividing, 4 of 2 is held at 100, and the
    /// largest ulong must not overflow on the way.
    /// </summary>
    [Theory]
    [InlineData(1572864UL, 3145728UL, 50, "1.50M / 3.00M")]
    [InlineData(0UL, 3145728UL, 0, "0.00M / 3.00M")]
    [InlineData(3145728UL, 3145728UL, 100, "3.00M / 3.00M")]
    [InlineData(1048575UL, 1048576UL, 99, "1.00M / 1.00M")]
    [InlineData(5243UL, 1048576UL, 0, "0.01M / 1.00M")]
    [InlineData(0UL, 0UL, 0, "0.00M / 0.00M")]
    [InlineData(10UL, 0UL, 0, "0.00M / 0.00M")]
    [InlineData(4UL, 2UL, 100, "0.00M / 0.00M")]
    [InlineData(ulong.MaxValue, ulong.MaxValue, 100, "17592186044416.00M / 17592186044416.00M")]
    public void The_download_bar_shows_the_whole_percentage_and_mebibytes_with_two_decimals(
        ulong current,
        ulong total,
        int percent,
        string text
    )
    {
        Assert.Equal(percent, StartTexts.DownloadPercent(current, total));
        Assert.Equal(text, StartTexts.DownloadText(current, total));
    }

    const string kSite = "https://dustwell.test/update";
    const string kOther = "https://dustwell.test/help";

    [Fact]
    public void An_opened_link_takes_the_visited_colour_once_and_other_links_keep_theirs()
    {
        // The third link has a sixteen-digit colour, which is replaced whole by the eight-digit
        // one; the last has no colour and stays plain.
        var message =
            $"Update at #c({kSite})#C(2DB5A6FF)the store#C()#c() or read #c({kOther})#C(2DB5A6FF)help#C()#c(), "
            + $"again #c({kSite})#C(2DB5A6FF2DB5A6FF)here#C()#c() and plain #c({kSite})there#c().";
        var once = StartTexts.MarkLinkVisited(message, kSite);
        Assert.Equal(
            $"Update at #c({kSite})#C(881389FF)the store#C()#c() or read #c({kOther})#C(2DB5A6FF)help#C()#c(), "
                + $"again #c({kSite})#C(881389FF)here#C()#c() and plain #c({kSite})there#c().",
            once
        );
        // Marking a second time changes nothing.
        Assert.Equal(once, StartTexts.MarkLinkVisited(once, kSite));
    }

    [Fact]
    public void The_address_is_matched_as_plain_text_and_whole()
    {
        // As a pattern, the dot in a.b would also match aXb; a.bc catches a match on the beginning
        // alone.
        const string message = "#c(a.b)#C(FFFFFFFF)x#c() #c(aXb)#C(FFFFFFFF)y#c() #c(a.bc)#C(FFFFFFFF)z#c()";
        Assert.Equal(
            "#c(a.b)#C(881389FF)x#c() #c(aXb)#C(FFFFFFFF)y#c() #c(a.bc)#C(FFFFFFFF)z#c()",
            StartTexts.MarkLinkVisited(message, "a.b")
        );
    }

    /// <summary>
    /// An address needs an http or https scheme; a bare host name is refused.
    /// </summary>
    [Theory]
    [InlineData("https://dustwell.test/update", true)]
    [InlineData("http://dustwell.test", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("market://details?id=x", false)]
    [InlineData("dustwell.test", false)]
    [InlineData("", false)]
    public void Only_web_addresses_are_opened(string address, bool opened) =>
        Assert.Equal(opened, StartTexts.IsOpenableLink(address));
}
