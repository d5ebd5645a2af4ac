/*
 * Checks the list-backed icon table directly, with no runtime: lookup order, removal by id, the
 * size limit, and a table whose list is null.
 */
using Glimmerfold.Game.Core;

namespace Glimmerfold.Game.Tests.Core;

public sealed class DatabaseTests
{
    [Fact]
    public void Lookups_take_the_first_match_and_re_adding_moves_an_id_to_the_end()
    {
        var db = new IconDatabase();
        db.data.AddRange([new IconData("a", null), new IconData("dup", null), new IconData("b", null), new IconData("dup", null)]);
        var firstDup = db.data[1];

        Assert.Same(firstDup, db.GetFile("dup"));
        Assert.Null(db.GetFile("DUP"));
        Assert.True(db.HasMatch("b"));
        Assert.False(db.HasMatch("missing"));
        Assert.False(db.LimitReached(db.ListCount - 1));
        Assert.True(db.LimitReached(db.ListCount));

        // The list is now a, dup, b, dup. Adding a third dup drops only the first one and appends
        // a copy, so the other old dup moves up to third place and the new one ends last.
        var replacement = new IconData("dup", null);
        db.AddItemToDB(replacement);

        Assert.Equal(["a", "b", "dup", "dup"], db.data.Select(d => d.ID));
        Assert.NotSame(replacement, db.data[^1]); // a copy is stored
        Assert.DoesNotContain(firstDup, db.data);

        db.RemoveFile("missing");
        db.RemoveFile("a");
        Assert.Equal(["b", "dup", "dup"], db.data.Select(d => d.ID));
    }

    [Fact]
    public void A_table_without_a_list_has_nothing()
    {
        var db = new IconDatabase { data = null! };
        Assert.Equal(0, db.ListCount);
        Assert.False(db.HasMatch("x"));
        Assert.Null(db.GetFile("x"));
    }
}
