/*
 * Parses the line-based film text into timed shots and checks the lookup by time and the message
 * for each kind of bad line.
 */
using Dustwell.Engine.Video;

namespace Dustwell.Engine.Tests.Video;

public class FilmTests
{
    /// <summary>
    /// Comments, blank lines and Windows line ends are skipped, and a shot without a zoom gets 1 to
    /// 1. ShotAt gives the index and the seconds into that shot: time 4 already belongs to the
    /// second shot, and time 5 is 1 second into it.
    /// </summary>
    [Fact]
    public void A_film_reads_its_shots_and_finds_the_one_running_at_a_time()
    {
        var film = Film.Parse("# the opening\nfilm 1\n\nshot 4 Assets/a.png zoom 1 1.2\nshot 2.5 Assets/b.png\r\n");

        Assert.Equal([new FilmShot(4, "Assets/a.png", 1, 1.2f), new FilmShot(2.5f, "Assets/b.png", 1, 1)], film.Shots);
        Assert.Equal(6.5f, film.Length);
        Assert.Equal((0, 0f), film.ShotAt(0));
        Assert.Equal((1, 0f), film.ShotAt(4));
        Assert.Equal((1, 1f), film.ShotAt(5));
        // Past the end the last shot holds.
        Assert.Equal(1, film.ShotAt(9).Index);
    }

    /// <summary>
    /// Lines count from 1. Empty text has no line to name, so its message carries no number.
    /// </summary>
    [Theory]
    [InlineData("shot 4 a.png", "line 1: a film starts with \"film 1\"")]
    [InlineData("film 1\nshot four a.png", "line 2: \"four\" is not a number")]
    [InlineData("film 1\nshot 0 a.png", "line 2: a shot lasts more than 0 seconds")]
    [InlineData("film 1\nshot 2 a.png zoom 0.5 1", "line 2: a zoom is 1 or more")]
    [InlineData("film 1\nclip 2 a.png", "line 2: expected \"shot SECONDS PICTURE [zoom FROM TO]\"")]
    [InlineData("", "a film starts with \"film 1\"")]
    public void A_film_that_cannot_be_read_names_its_line(string text, string message)
    {
        var error = Assert.Throws<FormatException>(() => Film.Parse(text));
        Assert.Equal(message, error.Message);
    }
}
