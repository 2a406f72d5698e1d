using Beatstair.Desktop.Rendering;
using Raylib_cs;

namespace Beatstair.EndToEnd.Tests.Units;

public sealed class ClipRectTests
{
    private static readonly ClipRect Screen = new(0, 0, 540, 960);
    private static readonly ClipRect List = new(20, 300, 500, 580);

    public static TheoryData<ClipRect, ClipRect, Rectangle?, bool> Cases => new()
    {
        // The same scissor cuts the same, wherever the element lies.
        { List, List, null, true },
        { List, List, new Rectangle(0, 0, 540, 960), true },
        // Wholly inside both: no change needed.
        { Screen, List, new Rectangle(40, 320, 100, 60), true },
        { List, Screen, new Rectangle(40, 320, 100, 60), true },
        // Touching the edge from inside still counts as inside.
        { Screen, List, new Rectangle(20, 300, 500, 580), true },
        // A row scrolled half out of the list must be cut by it.
        { Screen, List, new Rectangle(40, 860, 100, 60), false },
        { Screen, List, new Rectangle(19.5f, 320, 100, 60), false },
        // Leaving a list for an element drawn outside it: the list's scissor would cut it.
        { List, Screen, new Rectangle(40, 100, 100, 60), false },
        // A turned element's extent is not known: only the wanted scissor itself will do.
        { Screen, List, null, false },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_scissor_is_kept_only_where_it_cuts_as_the_wanted_one(ClipRect applied, ClipRect wanted, Rectangle? bounds, bool same)
    {
        Assert.Equal(same, applied.CutsAs(wanted, bounds));
    }

    [Theory]
    [InlineData(0, 0, 100, 100, 50, 50, 100, 100, 50, 50, 50, 50)]
    [InlineData(0, 0, 100, 100, 200, 0, 50, 50, 200, 0, 0, 50)]
    public void Intersections_never_go_negative(int ax, int ay, int aw, int ah, int bx, int by, int bw, int bh, int x, int y, int w, int h)
    {
        var cut = new ClipRect(ax, ay, aw, ah).Intersect(new ClipRect(bx, by, bw, bh));

        Assert.Equal(new ClipRect(x, y, w, h), cut);
        Assert.Equal(w == 0 || h == 0, cut.IsEmpty);
    }
}
