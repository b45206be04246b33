using System.Numerics;
using Tovasko.Game.Match3;
using Tovasko.Runtime;

namespace Tovasko.Game.Tests.Match3;

/// Swaps: which line goes, swapping back, the fall of the pieces above and the refill.
public sealed class SwapTests
{
    // Row 0 reads R R B, with an R above the B and, on the second board, B B beside it in row 1.
    static readonly string[] RowOfTwo = ["MRBGWY", "YMRBGW", "WYMRBG", "GWYMRB", "BGRYMR", "RRBWYM"];
    static readonly string[] TwoLines = ["MRBGWY", "YMRBGW", "WYMRBG", "GWYMRB", "BBRYMR", "RRBWYM"];
    static readonly string[] Five = ["MRBGWY", "YMRBGW", "WYMRBG", "GWYMRB", "BGRYMR", "RRBRRM"];
    // An R moving left to (2, 0) is the corner of R R R along row 0 and R R up column 2.
    static readonly string[] Corner = ["MRBGWY", "YMRBGW", "WYMRBG", "GWRMRB", "BGRYMR", "RRWRYM"];
    // An R moving down to (0, 0) makes row 0 read R B R R R M.
    static readonly string[] Further = ["MRBGWY", "YMRBGW", "WYMRBG", "GWYMRB", "RGWYMR", "GBRRRM"];
    // A Y moving left to (3, 0) tops a column of three.
    static readonly string[] Column = ["MRBGWY", "YMRBGW", "WYMRBG", "GWYYRB", "BGWYMR", "RBGWYM"];

    public static TheoryData<string, string[], int, int, int, int, string> Lines => new()
    {
        { "the first tapped piece's line", RowOfTwo, 2, 1, 2, 0, "0,0 1,0 2,0" },
        { "only the second tapped piece makes a line", RowOfTwo, 2, 0, 2, 1, "0,0 1,0 2,0" },
        { "both make lines: the first tapped piece's goes", TwoLines, 2, 1, 2, 0, "0,0 1,0 2,0" },
        { "both make lines, tapped the other way round", TwoLines, 2, 0, 2, 1, "0,1 1,1 2,1" },
        { "five in a row go whole", Five, 2, 1, 2, 0, "0,0 1,0 2,0 3,0 4,0" },
        { "the corner of an L: only the row part goes", Corner, 3, 0, 2, 0, "0,0 1,0 2,0" },
        { "a run of the colour further along the row counts", Further, 0, 1, 0, 0, "2,0 3,0 4,0" },
        { "a column when the row has none", Column, 4, 0, 3, 0, "3,0 3,1 3,2" },
    };

    [Theory]
    [MemberData(nameof(Lines))]
    public void A_swap_removes_the_line_the_rules_pick_and_scores_100_a_piece(string why, string[] rows, int x1, int y1, int x2, int y2, string removed)
    {
        using var stage = new Match3Stage();
        stage.Paint(rows);
        stage.Swap(x1, y1, x2, y2);
        stage.StepSeconds(0.6f);    // the line shrinks from 0.5 s

        var gone = stage.Cells.Cast<Piece>().Where(p => p.destroyed)
            .Select(p => $"{p.coordinates.X},{p.coordinates.Y}").Order().ToArray();
        Assert.True(removed.Split(' ').Order().SequenceEqual(gone), $"{why}: removed {string.Join(" ", gone)}");
        Assert.Equal(100 * gone.Length, stage.Score);
    }

    [Fact]
    public void A_swap_that_makes_no_line_goes_back_and_leaves_the_board_as_it_was()
    {
        using var stage = new Match3Stage();
        stage.Paint(Match3Stage.NoMove);
        var a = stage[2, 2];
        var b = stage[3, 2];
        var placeA = a.Transform.Position;
        var placeB = b.Transform.Position;
        stage.Swap(2, 2, 3, 2);
        stage.StepSeconds(0.5f);

        Assert.Equal(placeB, a.Transform.Position);      // swapped over in half a second
        stage.StepSeconds(0.35f);                      // and back in 0.3 s

        Assert.Equal(placeA, a.Transform.Position);
        Assert.Equal(placeB, b.Transform.Position);
        Assert.Same(a, stage[2, 2]);
        Assert.Same(b, stage[3, 2]);
        Assert.Equal(Match3Stage.NoMove, stage.Colours());
        Assert.Equal(0, stage.Score);
        stage.AssertConsistent();
    }

    [Fact]
    public void After_a_row_goes_the_columns_above_fall_one_cell_and_new_pieces_drop_into_the_top_row_from_height_10()
    {
        using var stage = new Match3Stage();
        stage.Paint(RowOfTwo);
        var before = stage.Colours();
        var removed = new[] { stage[0, 0], stage[1, 0], stage[2, 1] };   // (2, 1) is the R that moves down
        stage.Swap(2, 1, 2, 0);
        stage.StepSeconds(0.75f);
        Assert.All(removed, p => Assert.True(p.Alive()));                 // the fall starts at 0.8 s
        stage.StepSeconds(0.1f);

        var fresh = Enumerable.Range(0, 3).Select(x => stage[x, 5]).ToArray();
        Assert.All(fresh, p => Assert.DoesNotContain(p, removed));
        Assert.All(fresh, p => Assert.InRange(p.Transform.Position.Y, stage.CellPlace(0, 5).Y + 0.01f, 10));
        Assert.All(removed, p => Assert.False(p.Alive()));
        stage.StepSeconds(1);

        stage.AssertConsistent();
        for (var x = 0; x < 6; x++)
            for (var y = 0; y < 6; y++)
                Assert.Equal(stage.CellPlace(x, y), stage[x, y].Transform.Position);
        var after = stage.Colours();
        // Rows 1 to 5 of columns 0 to 2 are now rows 0 to 4; the B that swapped up fell back into row 0 of column 2.
        for (var row = 1; row < 5; row++)
            Assert.Equal(before[row - 1][..3], after[row][..3]);
        Assert.Equal("BGB", after[5][..3]);
        Assert.Equal(before[5][3..], after[5][3..]);
        Assert.Equal(6 * 6, stage.Container.ChildCount);
    }

    [Fact]
    public void Refilled_rows_drop_in_one_after_the_other_a_tenth_of_a_second_apart()
    {
        using var stage = new Match3Stage();
        stage.Paint(Column);
        var fallers = new[] { stage[3, 3], stage[3, 4], stage[3, 5] };
        stage.Swap(4, 0, 3, 0);
        stage.StepSeconds(0.8f);
        while (stage[3, 5].Transform.Position.Y < 10) stage.Step();      // the frame of the refill

        var fresh = new[] { stage[3, 3], stage[3, 4], stage[3, 5] };
        var leaves = new int[3];
        for (var frame = 1; frame <= 60; frame++)
        {
            stage.Step();
            for (var i = 0; i < 3; i++)
                if (leaves[i] == 0 && fresh[i].Transform.Position.Y < 10) leaves[i] = frame;
        }

        Assert.Equal(1, leaves[0]);
        Assert.InRange(leaves[1] - leaves[0], 5, 7);
        Assert.InRange(leaves[2] - leaves[1], 5, 7);
        Assert.Equal(fallers, new[] { stage[3, 0], stage[3, 1], stage[3, 2] });   // the column fell three cells, in order
        stage.AssertConsistent();
    }

    [Fact]
    public void A_line_that_the_fall_makes_stays_on_the_board_until_a_swap_takes_it()
    {
        // Taking R R R out of row 0 lets G W Y fall beside the Y Y left in row 1: Y Y Y.
        using var stage = new Match3Stage();
        stage.Paint(["MRBGWY", "YMRBGW", "WYMRBG", "GWYMRB", "BGRYYR", "RRBWYM"]);
        stage.Swap(2, 1, 2, 0);
        stage.StepSeconds(2);

        Assert.Equal("GWYYYR", stage.Colours()[4]);
        Assert.DoesNotContain(stage.Cells.Cast<Piece>(), p => p.destroyed);
        Assert.Equal(300, stage.Score);
        Assert.Equal(0, stage.GameOverLines);   // the standing line counts as a move
    }

    [Fact]
    public void Taps_during_a_swap_are_ignored_and_the_board_takes_taps_again_once_it_is_over()
    {
        using var stage = new Match3Stage();
        stage.Paint(RowOfTwo);
        stage.Swap(2, 1, 2, 0);
        stage.StepSeconds(0.4f);
        stage.Swap(4, 4, 4, 5);          // mid-swap: neither a selection nor a second swap
        stage.StepSeconds(0.6f);
        stage.Tap(5, 3);                 // mid-fall, on a piece that stays
        Assert.Null(stage.Selected);
        stage.StepSeconds(1);

        Assert.Equal(300, stage.Score);
        stage.AssertConsistent();
        var piece = stage[4, 4];
        stage.Tap(4, 4);
        Assert.Same(piece, stage.Selected);
    }

    [Fact]
    public void A_swap_asked_for_a_piece_that_a_refill_replaced_leaves_the_board_alone()
    {
        using var stage = new Match3Stage();
        stage.Paint(RowOfTwo);
        var replaced = stage[0, 0];
        stage.Swap(2, 1, 2, 0);
        stage.StepSeconds(2);
        var colours = stage.Colours();

        stage.Board.AttemptMatch(replaced, stage[0, 1]);
        stage.StepSeconds(2);

        Assert.False(stage.Board.IsSwapping);
        Assert.Equal(colours, stage.Colours());
        stage.AssertConsistent();
    }
}
