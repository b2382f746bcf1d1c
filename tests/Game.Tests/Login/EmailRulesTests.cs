/*
 * Pins down what EmailRules accepts as an address and as a password. Address trims typed text and
 * turns null into "", and IsEmail then judges the result without trimming anything itself.
 * IsPassword looks only at the length in these cases and takes the text as typed.
 */
using Dustwell.Game.Login;

namespace Dustwell.Game.Tests.Login;

public sealed class EmailRulesTests
{
    /// <summary>
    /// The whole text has to match, so an address inside other text fails, as do surrounding
    /// spaces. The case ending in "\n" is worth keeping, since a .NET pattern that ends in $ would
    /// let one final line break through.
    /// </summary>
    [Theory]
    [InlineData("settler@dustwell.test", true)]
    [InlineData("a.b-c+d'e@mail.example.co.uk", true)]
    [InlineData("first_last@sub-domain.example.org", true)]
    [InlineData("x@y.z", true)]
    [InlineData("", false)]
    [InlineData("settler", false)]
    [InlineData("settler@dustwell", false)]
    [InlineData("@dustwell.test", false)]
    [InlineData("settler@.test", false)]
    [InlineData("set tler@dustwell.test", false)]
    [InlineData("junk <settler@dustwell.test>", false)]
    [InlineData("settler@dustwell.test; drop", false)]
    [InlineData("settler@dustwell.test\n", false)]
    [InlineData(" settler@dustwell.test", false)]
    [InlineData("a..b@dustwell.test", false)]
    [InlineData("settler@dustwell..test", false)]
    public void An_address_must_be_of_the_e_mail_form_as_a_whole(string address, bool valid) =>
        Assert.Equal(valid, EmailRules.IsEmail(address));

    [Fact]
    public void A_typed_address_is_trimmed_before_it_is_checked_and_sent()
    {
        Assert.Equal("settler@dustwell.test", EmailRules.Address("  settler@dustwell.test \t"));
        Assert.True(EmailRules.IsEmail(EmailRules.Address(" settler@dustwell.test ")));
        Assert.Equal("", EmailRules.Address(null));
    }

    [Fact]
    public void A_long_hostile_address_is_judged_at_once()
    {
        // Builds 80,003 characters that look right until the final "!", with 20,000 dots on either
        // side of the "@". A pattern that backtracks over the dotted parts would take far longer
        // than the two seconds allowed.
        var hostile =
            "a"
            + string.Concat(Enumerable.Repeat(".a", 20000))
            + "@"
            + string.Concat(Enumerable.Repeat("a.", 20000))
            + "!";
        var watch = System.Diagnostics.Stopwatch.StartNew();
        Assert.False(EmailRules.IsEmail(hostile));
        Assert.True(watch.Elapsed < TimeSpan.FromSeconds(2), $"took {watch.Elapsed}");
    }

    /// <summary>
    /// The limits are tested on both sides: 5 characters fail and 6 pass, 24 pass and 25 fail. Six
    /// spaces pass because a password is not trimmed.
    /// </summary>
    [Theory]
    [InlineData("12345", false)]
    [InlineData("123456", true)]
    [InlineData("      ", true)]
    [InlineData("abcdefghijklmnopqrstuvwx", true)]
    [InlineData("abcdefghijklmnopqrstuvwxy", false)]
    [InlineData("", false)]
    [InlineData(null, false)]
    public void A_password_has_6_to_24_characters_taken_as_typed(string? password, bool valid) =>
        Assert.Equal(valid, EmailRules.IsPassword(password));
}
