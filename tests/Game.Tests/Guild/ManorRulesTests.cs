/*
 * Checks the rules behind the manor panels by passing small literal inputs to static functions and
 * comparing what they return, so no panel is opened. The sign-in test uses a fixed clock, kNoon,
 * and Seconds to turn dates into the epoch seconds that SignedToday takes. The ranking, task and
 * hero-choice tests build protocol messages in memory and compare ids, so the expected order can
 * be read directly. The countdown tests take ManorUi.Hms as the reference text, compare WriteHms
 * on a Text label with it, and then measure what WriteHms allocates.
 */
using Dustwell.Game.Guild;
using Dustwell.Protocol.Messages;

namespace Dustwell.Game.Tests.Guild;

/// <summary>The manor panels' own rules: the signed-today test, box states, bars, ranks, orders and hero choice.</summary>
public sealed class ManorRulesTests
{
    /// <summary>
    /// Noon lies inside the UTC day, so midnight of the same date is twelve hours back and still
    /// counts as today.
    /// </summary>
    static readonly DateTime kNoon = new(2025, 3, 1, 12, 0, 0, DateTimeKind.Utc);

    /// <summary>
    /// The cast drops fractions, and int seconds last until January 2038. DateTime subtraction
    /// ignores Kind, so the dates passed in must already be UTC.
    /// </summary>
    static int Seconds(DateTime t) => (int)(t - DateTime.UnixEpoch).TotalSeconds;

    [Fact]
    public void A_sign_in_at_midnight_or_later_counts_as_today_and_one_a_second_before_does_not()
    {
        Assert.True(PnlGangSignInLogic.SignedToday(Seconds(kNoon.Date), kNoon));
        Assert.False(PnlGangSignInLogic.SignedToday(Seconds(kNoon.Date) - 1, kNoon));
        // Zero is 1 January 1970, long before the clock's day, so it reads as not signed.
        Assert.False(PnlGangSignInLogic.SignedToday(0, kNoon));
    }

    /// <summary>
    /// The columns are reward, canReward and the expected state. The row (1, 0) shows that a reward
    /// entry alone leaves the box at 0; canReward has to be 1 before reward decides between 1 and
    /// 2.
    /// </summary>
    [Theory]
    [InlineData(0, 1, 1)]
    [InlineData(1, 1, 2)]
    [InlineData(1, 0, 0)]
    [InlineData(0, 0, 0)]
    public void A_box_is_claimed_only_with_both_lists_at_one(int reward, int canReward, int state) =>
        Assert.Equal(state, PnlGangSignInLogic.BoxState([reward], [canReward], 0));

    /// <summary>
    /// Index 2 is past the end of both lists, so the lookup must give state 0 and not throw.
    /// </summary>
    [Fact]
    public void A_box_the_reply_leaves_out_is_locked() => Assert.Equal(0, PnlGangSignInLogic.BoxState([], [1], 2));

    /// <summary>
    /// One hit point of a million is 0.0001%, yet the bar is raised to 1%. The five billion row is
    /// beyond int range, and the row with a maximum of 0 must not divide by it.
    /// </summary>
    [Theory]
    [InlineData(1L, 1_000_000L, 0.01f, "1%")]
    [InlineData(1_000_000L, 1_000_000L, 1f, "100%")]
    [InlineData(5_000_000_000L, 10_000_000_000L, 0.5f, "50%")]
    [InlineData(10L, 0L, 0.01f, "1%")]
    public void The_boss_bar_keeps_one_percent_while_hit_points_are_left(long hp, long max, float value, string text)
    {
        var (v, t) = PnlGangBossLogic.Blood(hp, max);
        Assert.Equal(value, v, 3);
        Assert.Equal(text, t);
    }

    /// <summary>
    /// An end of 0 marks an open range, so (11, 0) reads "11+"; equal ends collapse to a single
    /// number.
    /// </summary>
    [Theory]
    [InlineData(1, 1, "1")]
    [InlineData(2, 3, "2~3")]
    [InlineData(11, 0, "11+")]
    public void A_rank_range_reads_as_one_rank_a_span_or_open_ended(int start, int end, string text) =>
        Assert.Equal(text, PnlGangBossRewardLogic.RangeText(start, end));

    /// <summary>
    /// 900 of 3000 is 30 percent. The last row has a maximum of 0, where the share is "0" and no
    /// division may happen.
    /// </summary>
    [Theory]
    [InlineData(900L, 3000L, "30")]
    [InlineData(600L, 3000L, "20")]
    [InlineData(5L, 0L, "0")]
    public void A_damage_share_is_a_whole_percent_and_nothing_without_hit_points(long damage, long max, string share) =>
        Assert.Equal(share, PnlGangBossHurtRankLogic.Share(damage, max));

    [Fact]
    public void Equal_damage_ranks_the_lower_uid_first()
    {
        // Uid 9 stands before uid 4 with the same 600 damage, so a stable sort on damage alone
        // would give 7, 9, 4. The expected order proves the tie-break on uid.
        var ranked = ManorUi.RankOrder([
            new gang.damage_info { uid = 9, damage = 600 },
            new gang.damage_info { uid = 7, damage = 900 },
            new gang.damage_info { uid = 4, damage = 600 },
        ]);
        Assert.Equal([7, 4, 9], ranked.Select(d => d.uid));
    }

    [Fact]
    public void Tasks_go_by_status_and_within_a_status_by_end_time()
    {
        // Task 3 ends last, at 90, but comes first, so end time cannot outrank status. It only
        // orders the two PUB_ING tasks, where 20 goes before 50.
        var ordered = PnlGangTaskLogic.Ordered([
            new gang.task_info
            {
                task_id = 1,
                status = gang._status_type.INIT,
                end_time = 10,
            },
            new gang.task_info
            {
                task_id = 2,
                status = gang._status_type.PUB_ING,
                end_time = 50,
            },
            new gang.task_info
            {
                task_id = 3,
                status = gang._status_type.CAP_SUCC,
                end_time = 90,
            },
            new gang.task_info
            {
                task_id = 4,
                status = gang._status_type.PUB_ING,
                end_time = 20,
            },
        ]);
        Assert.Equal([3, 1, 4, 2], ordered.Select(t => t.task_id));
    }

    static hero.baseInfo Hero(int id, int star) => new() { id = id, star = star };

    [Fact]
    public void Each_requirement_takes_the_lowest_free_hero_that_meets_it()
    {
        // The 5-star requirement takes hero 1, which has 6 stars. The 3-star one then takes hero 2
        // with exactly 3, which spares hero 3 with 4.
        var heroes = new[] { Hero(1, 6), Hero(2, 3), Hero(3, 4) };
        Assert.Equal([1, 2], PnlGangTaskLogic.ChooseHeroes(heroes, [5, 3], []));
        // One unmet requirement makes the whole result null, not a partial list: nobody here has 5
        // stars. In the next call the third argument rules out hero 1, with the same outcome.
        Assert.Null(PnlGangTaskLogic.ChooseHeroes([Hero(2, 3), Hero(3, 4)], [5, 3], []));
        Assert.Null(PnlGangTaskLogic.ChooseHeroes(heroes, [5, 3], [1]));
    }

    [Fact]
    public void Two_heroes_of_one_listed_kind_count_once()
    {
        // The count runs over the first list: 1101 is found and adds one, however often the second
        // list holds it, and 1102 is not found. A kind written twice in the first list counts
        // twice, hence 2 below.
        Assert.Equal(1, PnlGangTechListLogic.OwnedHeroes([1101, 1102], [1101, 1101, 1301]));
        Assert.Equal(2, PnlGangTechListLogic.OwnedHeroes([1101, 1101], [1101, 1101]));
    }

    [Fact]
    public void Countdowns_show_whole_hours_past_a_day_and_never_below_zero()
    {
        // Hours are taken from the total, so 30 hours do not turn into 6. Without a format the
        // hours are unpadded, while minutes and seconds keep two digits.
        Assert.Equal("30:00:00", ManorUi.Hms(TimeSpan.FromHours(30)));
        Assert.Equal("0:00:01", ManorUi.Hms(TimeSpan.FromSeconds(1)));
        Assert.Equal("0:00:00", ManorUi.Hms(TimeSpan.FromSeconds(-5)));
        Assert.Equal("03:05:09", ManorUi.Hms(new TimeSpan(3, 5, 9), "{0:00}:{1:00}:{2:00}"));
    }

    [Theory]
    [InlineData(108000)]
    [InlineData(90061)]
    [InlineData(59)]
    [InlineData(0)]
    [InlineData(-5)]
    public void A_countdown_written_on_its_label_reads_as_its_text(int seconds)
    {
        // The 400 ms make both functions deal with a fraction of a second. 90061 s is 25 h 1 min 1
        // s, which goes past a day, and -5 becomes -4.6 s, still below zero.
        var left = TimeSpan.FromSeconds(seconds) + TimeSpan.FromMilliseconds(400);
        var label = new Dustwell.Engine.UI.Text();
        ManorUi.WriteHms(label, left);
        Assert.Equal(ManorUi.Hms(left), label.Value);
        // Here {0} takes the whole time, not the hours, and twoDigitHours has to match the padded
        // Hms format used for comparison. A format without {0} is written as it stands.
        ManorUi.WriteHms(label, left, "Next roll call in {0}!", twoDigitHours: true);
        Assert.Equal($"Next roll call in {ManorUi.Hms(left, "{0:00}:{1:00}:{2:00}")}!", label.Value);
        ManorUi.WriteHms(label, left, "Soon");
        Assert.Equal("Soon", label.Value);
    }

    [Fact]
    public void A_countdown_stepped_on_its_label_makes_nothing()
    {
        var label = new Dustwell.Engine.UI.Text();
        // This warm-up runs both formats on the label before measuring, so one-time costs such as
        // JIT work and first buffers stay out of the count.
        for (int s = 3725; s > 3600; s--)
        {
            ManorUi.WriteHms(label, TimeSpan.FromSeconds(s), "Disbanded in {0}", twoDigitHours: true);
            ManorUi.WriteHms(label, TimeSpan.FromSeconds(s));
        }
        // The counter covers this thread alone, so tests running on other threads cannot disturb
        // it. The measured loop starts at 1:00:00 and so also crosses the change of hour.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int s = 3600; s > 3500; s--)
        {
            ManorUi.WriteHms(label, TimeSpan.FromSeconds(s), "Disbanded in {0}", twoDigitHours: true);
            ManorUi.WriteHms(label, TimeSpan.FromSeconds(s));
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // The last step is 3501 s, which is 58 minutes and 21 seconds. The label is read after the
        // measurement, so the read cannot add to the count.
        Assert.Equal("0:58:21", label.Value);
    }
}
