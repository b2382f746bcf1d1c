/*
 * Exercises HeroUIMgr, which fills ready-made UI nodes with stars, frames, pictures and names, on
 * nodes built by hand instead of shipped panels. Methods that need a picture take a loader;
 * HeldLoader records each request and delivers nothing until AnswerAll, so a test can look at a
 * node both before and after its picture arrives. Hero facts come from the tables loaded in the
 * constructor and from heroes registered with Own.
 */
using Dustwell.Engine.Core;
using Dustwell.Engine.UI;
using Dustwell.Game.Hero.Display;
using Dustwell.Game.Tests.Hero.Support;
using Dustwell.Game.Tests.UI;
using Dustwell.Game.UI;
using Dustwell.Protocol.Messages;
using static Dustwell.Game.Tests.Hero.Support.HeroFixture;

namespace Dustwell.Game.Tests.Hero;

/// <summary>
/// The hero display toolkit on hand-made nodes: star rows and pips, frames by quality and star, names in sentences and
/// colours, picker rows, the buy-slots dialog, and pictures that land only on the element that last asked for them.
/// </summary>
[Collection("UI")]
public sealed class HeroDisplayTests : IDisposable
{
    readonly UIWorld _w = new();
    readonly HeldLoader _pictures = new();
    readonly HeroUIMgr _ui = new();

    public HeroDisplayTests() => _w.LoadTables(Tables);

    public void Dispose() => _w.Dispose();

    /// <summary>
    /// Builds a row with a chosen number of image children, so a test can start with fewer or more
    /// than the star needs.
    /// </summary>
    static Node Row(int children)
    {
        var row = UINode.Create("negoStarList");
        for (int i = 0; i < children; i++)
            ImageNode("star" + i, row);
        return row;
    }

    static bool[] Shown(Node row) => [.. row.Children.Select(c => c.ActiveSelf)];

    [Theory]
    [InlineData(5, 5, "star01", 5)]
    [InlineData(6, 1, "star02", 5)]
    [InlineData(9, 4, "star02", 5)]
    [InlineData(10, 1, "star03", 5)]
    [InlineData(0, 0, "", 5)]
    [InlineData(4, 4, "star01", 1)]
    [InlineData(2, 2, "star01", 6)]
    public void AStarRowShowsTheMarksOfItsSetOnceTheirIconsArriveAndClonesWhatItLacks(
        int stars,
        int marks,
        string icon,
        int children
    )
    {
        // With four stars on one child, three are cloned; with two stars on six children, four
        // stay hidden. A row is not shortened, hence the larger of the two counts below.
        var row = Row(children);
        Assert.Equal(marks, _ui.UpdateStarByNum(_pictures.Load, row, stars));
        Assert.Equal(Math.Max(children, marks), row.ChildCount);
        // Hidden until the icons are there.
        Assert.All(Shown(row), Assert.False);
        Assert.Equal(marks, _pictures.Requests.Count);
        Assert.All(_pictures.Paths, p => Assert.EndsWith(icon + ".png", p));
        _pictures.AnswerAll();
        Assert.Equal([.. Enumerable.Range(0, row.ChildCount).Select(i => i < marks)], Shown(row));
    }

    /// <summary>
    /// Star 0 still shows the first row, with no mark lit, and the other rows stay hidden.
    /// </summary>
    [Theory]
    [InlineData(0, "starList01", 0)]
    [InlineData(5, "starList01", 5)]
    [InlineData(6, "starList02", 1)]
    [InlineData(14, "starList03", 5)]
    public void PreparedStarRowsShowOneRowWithTheMarksOfTheStar(int star, string shown, int marks)
    {
        var card = UINode.Create("card");
        // The unnumbered starList is present as well and has to end up hidden for each star.
        foreach (var name in (string[])["starList", "starList01", "starList02", "starList03"])
        {
            var row = Row(5);
            row.Name = name;
            row.SetParent(card, false);
        }
        _ui.UpdateHeroCardStar(card, star);
        Assert.False(card.Find("starList")!.ActiveSelf);
        foreach (var name in (string[])["starList01", "starList02", "starList03"])
            Assert.Equal(name == shown, card.Find(name)!.ActiveSelf);
        Assert.Equal(marks, Shown(card.Find(shown)!).Count(s => s));
    }

    [Fact]
    public void BreakThroughPipsCloneTheFirstAndFillTheStagesReached()
    {
        var list = UINode.Create("negoStageList");
        var pip = UINode.Create("pip", list);
        UINode.Create("imageStepShow", pip);
        // One pip becomes four, and the child imageStepShow is on for the two stages reached.
        _ui.UpdateStageByNum(list, 2, 4);
        Assert.Equal(4, list.ChildCount);
        Assert.Equal(
            [true, true, false, false],
            list.Children.Select(c => c.Find("imageStepShow")!.ActiveSelf).ToArray()
        );
        // With a smaller limit the surplus pips are hidden and not removed, so the row still has
        // four children.
        _ui.UpdateStageByNum(list, 1, 2);
        Assert.Equal([true, true, false, false], Shown(list));
    }

    /// <summary>
    /// Set 1 covers stars up to 5, set 2 covers 6 to 9 and set 3 starts at 10, so 7 gives 7 - 5 = 2
    /// marks and 14 gives 14 - 9 = 5. Negative stars give 0 marks, and anything past 14 stays at 5.
    /// </summary>
    [Theory]
    [InlineData(-3, 1, 0)]
    [InlineData(5, 1, 5)]
    [InlineData(7, 2, 2)]
    [InlineData(14, 3, 5)]
    [InlineData(15, 3, 5)]
    [InlineData(int.MaxValue, 3, 5)]
    public void A_star_shows_at_most_the_five_marks_of_its_row(int star, int set, int marks) =>
        Assert.Equal((set, marks), HeroUIMgr.StarMarks(star));

    [Fact]
    public void A_star_row_for_a_star_beyond_any_hero_grows_no_further_than_five_marks()
    {
        // A missing mark is cloned, so without the limit of five a spoiled star value would make
        // the row grow without end.
        var row = Row(1);
        Assert.Equal(5, _ui.UpdateStarByNum(_pictures.Load, row, int.MaxValue));
        Assert.Equal(5, row.ChildCount);
    }

    /// <summary>
    /// The frame numbers do not rise with the star: quality 3 has kPurple10 at three stars and
    /// kPurple06 at seven. Quality 1 has the same frame at 1 and 12 stars, and an unknown quality
    /// gives an empty path.
    /// </summary>
    [Theory]
    [InlineData(1, 1, HeroUIMgr.kGreen03)]
    [InlineData(1, 12, HeroUIMgr.kGreen03)]
    [InlineData(2, 4, HeroUIMgr.kBlue04)]
    [InlineData(2, 5, HeroUIMgr.kBlue05)]
    [InlineData(2, 10, HeroUIMgr.kBlue06)]
    [InlineData(3, 3, HeroUIMgr.kPurple10)]
    [InlineData(3, 7, HeroUIMgr.kPurple06)]
    [InlineData(4, 4, HeroUIMgr.kGold10)]
    [InlineData(4, 5, HeroUIMgr.kGold05)]
    [InlineData(4, 9, HeroUIMgr.kGold06)]
    [InlineData(0, 5, "")]
    public void CardFramesFollowTheFrameTableIncludingItsOddities(int quality, int star, string frame) =>
        Assert.Equal(frame, HeroUIMgr.CardFramePath(quality, star));

    [Fact]
    public void AnUnknownQualityHasThePlainHeadBackgroundAndRequestsNoCardPicture()
    {
        var bg = ImageNode("bg");
        var card = ImageNode("card");
        _ui.UpdataHeroHeadBg(_pictures.Load, bg, 0);
        Assert.Equal([HeroUIMgr.kDefaultHeadBg], _pictures.Paths);
        // Drops the background request, so the check below sees just what the two card calls ask
        // for.
        _pictures.Requests.Clear();
        _ui.UpdateHeroCardBg(_pictures.Load, card, 0);
        _ui.UpdateHeroCardFrame(_pictures.Load, card, 0, 5);
        Assert.Empty(_pictures.Requests);
    }

    [Fact]
    public void TheLatestPictureRequestWinsWhateverOrderTheAnswersComeIn()
    {
        // A recycled cell asks for one hero, then another, and the first answer comes last.
        var head = ImageNode("imageIcon");
        _ui.UpdateIconByCfgId(_pictures.Load, head, 1101);
        _ui.UpdateIconByCfgId(_pictures.Load, head, 1301);
        // Answers the request for 1301 first and the stale one for 1101 last. The late answer has
        // to be dropped, or the cell would show the wrong hero.
        _pictures.AnswerAll(reverse: true);
        Assert.Equal("icon_1301", head.GetComponent<Image>()!.Sprite!.Name);
        Assert.True(head.ActiveSelf);

        // A picture for an element that is gone lands nowhere.
        var gone = ImageNode("gone");
        _ui.UpdateHeadByCfgId(_pictures.Load, gone, 1101);
        // Destroyed while its request is still open; the test passes when the answer then arrives
        // without an exception.
        Node.DestroyImmediate(gone);
        _pictures.AnswerAll();
    }

    [Fact]
    public void AHeadByConfigIdDrawsOnlyTheChildrenItFinds()
    {
        // This head has a level text and an icon but no frame, background or star row. The parts
        // it lacks are passed over without a picture request, and level 0 leaves the text empty
        // instead of showing "Lv.0".
        var head = UINode.Create("head");
        var level = TextNode("txtLevel", head);
        ImageNode("imageIcon", head);
        _ui.UpdateHeroHeadUI(_pictures.Load, head, 1101, 0, 5);
        Assert.Equal("", level.GetComponent<Text>()!.Value);
        Assert.Equal(["icon_1101"], _pictures.Paths);
        _ui.UpdateHeroHeadUI(_pictures.Load, head, 1101, 35, 5);
        Assert.Equal("Lv.35", level.GetComponent<Text>()!.Value);
    }

    [Fact]
    public void NamesGoIntoSentencesAndTakeTheColourOfTheirQuality()
    {
        Own(7, 1101);
        var text = _w.Text;
        text.Merge(
            new MemoryStream(
                System.Text.Encoding.UTF8.GetBytes(
                    "<language><e key=\"hero_name_1101\">Marshal</e><e key=\"name_1\">Colt</e>"
                        + "<e key=\"fmt\">{herotitle1} {heroname1} meets {herotitle2}</e></language>"
                )
            ),
            "test"
        );
        // The second hero id is 0, which matches no hero, so its placeholder stays in the sentence
        // while the first hero's title and name are filled in.
        Assert.Equal("Marshal Colt meets {herotitle2}", _ui.GetNameByHid("fmt", 7, 0));
        Assert.Equal("Marshal Colt", _ui.GetNameByHid(7));
        Assert.Equal("", _ui.GetNameByCfgId("no_such_key", 1101, 1, 0, 0));
        Assert.Equal("<color=#FF6C00FF>Colt</color>", _ui.HeroNameSetColorByCfgId(1101, "Colt"));
        // Quality 6 has no colour, so the name comes back without a tag.
        Assert.Equal("Colt", _ui.HeroNameSetColorByQuality(6, "Colt"));
    }

    [Fact]
    public void PickerRowsGroupByCampWithALevelFloorOnlyForEveryCamp()
    {
        Own(1, 1101, grade: 12);
        Own(2, 1102, grade: 3);
        Own(3, 1301, grade: 4);
        // Camp 0 stands for every camp and applies the floor of 10, which leaves hero 1 at level
        // 12. With camp 1 the same floor is ignored, so hero 2 at level 3 is kept.
        Assert.Equal([1], _ui.FilterGroupHero(0, 10).Select(r => r.id));
        Assert.Equal([1, 2], _ui.FilterGroupHero(1, 10).Select(r => r.id));
        Assert.Empty(_ui.FilterGroupHero(4, 0));
        Assert.Equal([1, 2, 3], _ui.FilterGroupHero(0, 0).Select(r => r.id));
        Assert.Equal([2, 3], _ui.FilterHeroByPos(2).Select(r => r.id));
    }
}
