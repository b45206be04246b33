/*
 * Taps the board at known cells and checks which piece is selected, how large it is and whether
 * two cells trade pieces. Each test builds its own Match3Stage, taps by cell or by world point,
 * then steps game time, because a change of scale plays out over frames. Pieces are fetched before
 * the taps: the indexer reads what a cell holds now, which after a swap is another piece.
 */
using System.Numerics;

namespace Tovasko.Game.Tests.Match3;

/// Tapping pieces: the first tap selects, the second deselects or swaps.
public sealed class SelectionTests
{
    /// <summary>
    /// Absolute scales: a selected piece goes from 0.5 to 1/3, which is two thirds of its resting
    /// size.
    /// </summary>
    static readonly Vector3 Rest = new(0.5f);
    static readonly Vector3 Small = new(1f / 3f);

    /// <summary>
    /// Compares all three axes at once, with a small tolerance for float error.
    /// </summary>
    static void AssertScale(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"scale {actual}, expected {expected}");

    [Fact]
    public void A_tap_selects_the_piece_and_shrinks_it_to_a_third_in_a_fifth_of_a_second()
    {
        using var stage = new Match3Stage();
        var piece = stage[1, 2];
        stage.Tap(1, 2);

        Assert.Same(piece, stage.Selected);
        stage.StepSeconds(0.1f);
        // Halfway through, a linear shrink would stand near 0.417. The upper bound of 0.49 shows
        // that it has begun.
        Assert.InRange(piece.Transform.LocalScale.X, 1f / 3f, 0.49f);
        // Brings the total to 0.21 s, just past the fifth of a second allowed.
        stage.StepSeconds(0.11f);
        AssertScale(Small, piece.Transform.LocalScale);
    }

    [Fact]
    public void Tapping_the_selected_piece_again_deselects_it_and_brings_it_back_to_half_scale()
    {
        using var stage = new Match3Stage();
        var piece = stage[1, 2];
        stage.Tap(1, 2);
        stage.StepSeconds(0.3f);
        stage.Tap(1, 2);
        stage.StepSeconds(0.3f);

        Assert.Null(stage.Selected);
        AssertScale(Rest, piece.Transform.LocalScale);
    }

    [Theory]
    [InlineData(2, 3)]   // diagonal
    [InlineData(3, 2)]   // two columns away
    [InlineData(1, 5)]   // far above
    public void A_tap_on_a_piece_that_is_not_a_side_neighbour_deselects_and_selects_nothing(int x, int y)
    {
        using var stage = new Match3Stage();
        var first = stage[1, 2];
        var other = stage[x, y];
        stage.Tap(1, 2);
        stage.StepSeconds(0.3f);
        stage.Tap(x, y);
        stage.StepSeconds(0.3f);

        Assert.Null(stage.Selected);
        AssertScale(Rest, first.Transform.LocalScale);
        AssertScale(Rest, other.Transform.LocalScale);
        Assert.Equal(new Vector2(1, 2), first.coordinates);   // no swap

        stage.Tap(x, y);                                     // and the next tap selects afresh
        Assert.Same(other, stage.Selected);
    }

    [Fact]
    public void Taps_on_empty_space_or_on_something_that_is_not_a_piece_keep_the_selection()
    {
        using var stage = new Match3Stage();
        var piece = stage[1, 2];
        stage.Tap(1, 2);
        stage.TapAt((stage.CellPlace(1, 2) + stage.CellPlace(2, 2)) / 2);   // the gap between two cells
        stage.TapAt(new Vector3(0, 6, 0));                                  // the box without a piece
        // Without this wait, a deselection started by either stray tap would not yet show in the
        // scale.
        stage.StepSeconds(0.3f);

        Assert.Same(piece, stage.Selected);
        AssertScale(Small, piece.Transform.LocalScale);
    }

    [Fact]
    public void A_tap_on_a_side_neighbour_clears_the_selection_and_swaps_the_two()
    {
        using var stage = new Match3Stage();
        stage.Paint(Match3Stage.NoMove);
        var first = stage[1, 2];
        var second = stage[1, 3];
        stage.Swap(1, 2, 1, 3);

        Assert.Null(stage.Selected);
        AssertScale(Rest, first.Transform.LocalScale);       // set back at once
        // The test steps no time after the swap, so the grid must already hold the exchange.
        // NoMove makes no line, and the pieces would go back later.
        Assert.Same(first, stage[1, 3]);
        Assert.Same(second, stage[1, 2]);
    }
}
