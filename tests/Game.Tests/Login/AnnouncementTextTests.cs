/*
 * Checks the two readers of announcement JSON: UpdateAnnouncement, which takes one object, and
 * CloseAnnouncement, which takes an array. Each TryRead returns false with an error text instead
 * of throwing on the bad inputs listed here, and its result then goes to ShownContent, which makes
 * the text for the screen.
 */
using Dustwell.Game.Login;

namespace Dustwell.Game.Tests.Login;

public sealed class AnnouncementTextTests
{
    /// <summary>
    /// These are raw strings, so JSON does the unescaping. The "a\\nb" case decodes to a backslash
    /// and an n, which are dropped to give "ab", while "a\nb" decodes to a real line break, which
    /// stays.
    /// </summary>
    [Theory]
    [InlineData("""{"title":"T","content":"line1{n}line2"}""", "line1\nline2")]
    [InlineData("""{"title":"T","content":"a\\nb{n}{n}c"}""", "ab\n\nc")]
    [InlineData("""{"title":"T","content":"a\nb"}""", "a\nb")]
    [InlineData("""{"title":"T"}""", "")]
    [InlineData("""{"title":"T","content":null}""", "")]
    public void The_update_announcement_breaks_lines_at_its_marks_and_drops_backslash_n(string json, string shown)
    {
        Assert.True(UpdateAnnouncement.TryRead(json, out var announcement, out var error), error);
        Assert.Equal(shown, announcement.ShownContent());
    }

    [Theory]
    [InlineData("")]
    [InlineData("not json")]
    [InlineData("[1]")]
    [InlineData("null")]
    [InlineData("""{"title":5}""")]
    [InlineData("""{"title":"T","content":"open""")]
    public void An_update_announcement_that_is_not_an_object_of_texts_fails(string json) =>
        Assert.False(UpdateAnnouncement.TryRead(json, out _, out _));

    [Fact]
    public void The_announcement_address_is_the_patch_folder_and_always_the_chinese_file() =>
        Assert.Equal(
            "http://127.0.0.1:5/patch/win64/patch_1.0.1/notice/announcement-zh-cn.json",
            UpdateAnnouncement.Url("http://127.0.0.1:5/patch/win64/patch_1.0.1")
        );

    [Fact]
    public void Closing_notices_show_each_content_followed_by_a_line_break_in_order()
    {
        // The second notice has only a content and the third entry is null. Missing fields are
        // allowed and the null adds no line, so the result is "A\nB\n" with no third break.
        const string array =
            """[{"id":1,"title":"x","language_id":"en","content":"A","begin_time":"","end_time":"","state":1,"meta":"","created_at":""},{"content":"B"},null]""";
        Assert.True(CloseAnnouncement.TryRead(array, out var notices, out var error), error);
        Assert.Equal("A\nB\n", CloseAnnouncement.ShownContent(notices));
        Assert.True(CloseAnnouncement.TryRead("[]", out var none, out _));
        Assert.Equal("", CloseAnnouncement.ShownContent(none));
    }

    /// <summary>
    /// A lone object fails even with a valid content, and so does text after the closing bracket.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("{}")]
    [InlineData("""{"content":"A"}""")]
    [InlineData("[{\"content\":1}]")]
    [InlineData("[1,2]")]
    [InlineData("[{\"content\":\"A\"}] , 1")]
    [InlineData("null")]
    public void Closing_notices_that_are_not_an_array_of_notices_fail(string array) =>
        Assert.False(CloseAnnouncement.TryRead(array, out _, out _));
}
