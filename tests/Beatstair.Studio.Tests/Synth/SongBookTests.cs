/*
 * Guards the rules the song catalogue as a whole must keep, so an added or changed song that
 * breaks one fails here. Most tests read the definitions directly and look at ids, prices, tempos
 * and styles across the list. The length test goes further and builds a plan for each song at the
 * difficulty the book gives it.
 */
using System.Text.RegularExpressions;
using Beatstair.Studio.Synth;
using Beatstair.Studio.Synth.Songs;

namespace Beatstair.Studio.Tests.Synth;

public class SongBookTests
{
    private static readonly IReadOnlyList<SongDefinition> Songs = SongBook.All;

    [Fact]
    public void There_are_enough_local_and_downloadable_songs()
    {
        Assert.True(Songs.Count(s => !s.Downloadable) >= 8);
        Assert.True(Songs.Count(s => s.Downloadable) >= 3);
    }

    [Fact]
    public void Ids_are_unique_resource_safe_names()
    {
        Assert.Equal(Songs.Count, Songs.Select(s => s.Id).Distinct().Count());
        // Lower-case letters and digits in groups joined by single hyphens: "a-b2" passes, "a--b"
        // and "-a" do not.
        Assert.All(Songs, s => Assert.Matches(new Regex("^[a-z0-9]+(-[a-z0-9]+)*$"), s.Id));
        Assert.Equal(Songs.Count, Songs.Select(s => s.Title).Distinct().Count());
    }

    [Fact]
    public void Two_local_songs_are_open_and_every_other_costs_more_than_the_one_before()
    {
        var open = Songs.Where(s => s.Price == 0).ToList();
        Assert.Equal(2, open.Count);
        Assert.All(open, s => Assert.False(s.Downloadable));

        var locked = Songs.Where(s => s.Price > 0).Select(s => s.Price).ToList();
        // Compares the book's own order with the sorted one, so a locked song must be placed by
        // its price. With the check for distinct prices below, they rise strictly.
        Assert.Equal(locked.Order(), locked);
        Assert.Equal(locked.Count, locked.Distinct().Count());
        // The first locked song is also the cheapest, as the order was checked above; its price
        // may be at most 6.
        Assert.True(locked[0] <= 2 * 3, "two finishes of the open songs (3 stars at best each) reach the first price");
        Assert.Contains(Songs, s => s.Price > 0 && s.ViewAdToTry);
        Assert.DoesNotContain(Songs, s => s.Price == 0 && s.ViewAdToTry);
    }

    [Fact]
    public void Tempos_spread_over_the_range_and_styles_differ()
    {
        var tempos = Songs.Select(s => s.Bpm).ToList();
        Assert.All(tempos, bpm => Assert.InRange(bpm, 90, 170));
        Assert.True(tempos.Min() <= 95 && tempos.Max() >= 165, "tempos reach both ends");
        // No two songs may share a tempo or a style name, so a new song needs an unused one of
        // each.
        Assert.Equal(Songs.Count, tempos.Distinct().Count());
        Assert.Equal(Songs.Count, Songs.Select(s => s.Style.Name).Distinct().Count());
    }

    public static TheoryData<string> SongIds => [.. Songs.Select(s => s.Id)];

    [Theory]
    [MemberData(nameof(SongIds))]
    public void Songs_last_between_one_and_two_and_a_half_minutes(string id)
    {
        var song = Songs.Single(s => s.Id == id);

        var plan = SongPlan.Create(song, SongBook.Difficulty(song));

        Assert.InRange(plan.LengthSeconds, 60, 150);
    }

    [Fact]
    public void Difficulty_follows_price_from_zero_to_one()
    {
        // Only the price sets the order here. The cheapest must be exactly 0 and the dearest
        // exactly 1, and between them difficulty may stay level but not fall.
        var ordered = Songs.OrderBy(s => s.Price).Select(SongBook.Difficulty).ToList();

        Assert.Equal(0f, ordered[0]);
        Assert.Equal(1f, ordered[^1]);
        Assert.Equal(ordered.Order(), ordered);
    }
}
