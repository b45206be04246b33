/*
 * Checks how the row of pages reacts to a pointer drag, from the first pixels to the page selected
 * after release. PagedStage builds a fresh pager for each test; its Drag spends three frames on
 * press, move and release, and Settle waits out a glide. An assertion between the two sees the
 * glide in progress, one after Settle sees where it landed.
 */
using System.Numerics;

namespace Tovasko.Game.Tests.Menus;

public sealed class PagedDragTests : IDisposable
{
    readonly PagedStage _stage = new();

    public void Dispose() => _stage.Dispose();

    [Fact]
    public void The_row_follows_the_pointer_from_its_page_and_covers_the_items_past_three_pixels()
    {
        _stage.Start().Show(5, start: 2);
        var input = _stage.Engine.Input;
        // Page 2 of 5 rests at -100 - 202 * 2 = -504, so the moves below put the row at -507, -624
        // and -444, each measured from the press at x 700 and not from the previous move.
        var rest = PagedStage.RestingX(2, 5);

        input.PointerDown(700, 300);
        _stage.Game.Step();
        input.PointerMove(697, 320);
        _stage.Game.Step();
        Assert.Equal(rest - 3, _stage.RowX, 3);
        Assert.False(_stage.Mask.ActiveSelf);

        input.PointerMove(580, 250);
        _stage.Game.Step();
        Assert.Equal(rest - 120, _stage.RowX, 3);
        // Vertical pointer travel is ignored: the row keeps the y 5 and z 7 it was built with.
        Assert.Equal(new Vector2(5, 7), new Vector2(_stage.Row.LocalPosition.Y, _stage.Row.LocalPosition.Z));
        Assert.True(_stage.Mask.ActiveSelf);
        Assert.True(_stage.Menu.IsTouched);

        input.PointerMove(760, 250);
        _stage.Game.Step();
        Assert.Equal(rest + 60, _stage.RowX, 3);
    }

    /// <summary>
    /// Both limits are exact: 60 pixels either way returns to the same page while 61 turns it, and
    /// 10 still glides back where 9 snaps.
    /// </summary>
    [Theory]
    // pointer travel, start page, page landed on, whether the release glides
    [InlineData(-61, 1, 2, true)]
    [InlineData(61, 1, 0, true)]
    [InlineData(-200, 0, 1, true)]
    [InlineData(61, 0, 0, true)]      // asks for page -1: back to the first
    [InlineData(-61, 4, 4, true)]     // past the last: back to the last
    [InlineData(-60, 1, 1, true)]
    [InlineData(60, 1, 1, true)]
    [InlineData(10, 1, 1, true)]
    [InlineData(-9, 1, 1, false)]
    [InlineData(0, 1, 1, false)]
    public void A_release_turns_the_page_past_sixty_pixels_glides_back_short_of_it_and_snaps_under_ten(int dx, int start, int page, bool glides)
    {
        _stage.Start().Show(5, start);
        // Show has already recorded its own page and set-up calls; dropping them leaves just what
        // the release causes.
        _stage.Calls.Clear();

        _stage.Drag(600, dx);

        Assert.Equal(glides, _stage.Menu.IsPageScrollingOn);
        Assert.Equal(Vector3.Zero, _stage.Menu.DragOrigin);
        Assert.False(_stage.Menu.IsTouched);
        if (!glides) Assert.Equal(PagedStage.RestingX(page, 5), _stage.RowX, 3);

        _stage.Settle();

        Assert.False(_stage.Menu.IsPageScrollingOn);
        Assert.False(_stage.Mask.ActiveSelf);
        Assert.Equal(page, _stage.Menu.CurrPageId);
        Assert.Equal(PagedStage.RestingX(page, 5), _stage.RowX, 3);
        Assert.Equal([$"page {page}"], _stage.Calls);
    }

    [Fact]
    public void A_glide_eases_over_half_a_second_and_selects_only_once_it_has_landed()
    {
        _stage.Start().Show(3);
        var from = PagedStage.RestingX(0, 3);
        var to = PagedStage.RestingX(1, 3);

        _stage.Drag(600, -100);
        var xs = new List<float>();
        for (var i = 0; i < 29; i++)
        {
            _stage.Game.Step();
            xs.Add(_stage.RowX);
            Assert.Equal(0, _stage.Menu.CurrPageId);
        }

        // Ease-out-back overshoots the target before settling on it.
        Assert.True(xs.Max() > to + 1);
        Assert.InRange(xs[0], from - 100, to);
        _stage.Game.Step(4);
        Assert.Equal(1, _stage.Menu.CurrPageId);
        Assert.Equal(to, _stage.RowX, 3);
        // A glide ends with the row at z 0, although it was built at z 7 and a drag or a direct
        // SelectPage leaves that alone.
        Assert.Equal(0, _stage.Row.LocalPosition.Z);
    }

    [Fact]
    public void A_press_at_the_screen_origin_counts_as_no_drag()
    {
        _stage.Start().Show(3, start: 1);
        var rest = _stage.RowX;

        // A press at (0, 0) equals the zero that DragOrigin holds when there is no drag, so 200
        // pixels of travel go unnoticed.
        _stage.Drag(0, 200, y: 0);

        Assert.Equal(rest, _stage.RowX, 3);
        Assert.False(_stage.Menu.IsPageScrollingOn);
        Assert.Equal(1, _stage.Menu.CurrPageId);
    }

    [Fact]
    public void While_locked_or_gliding_drags_are_ignored_but_the_arrows_still_turn_pages()
    {
        _stage.Start().Show(3);
        var menu = _stage.Menu;

        menu.SetLock(true);
        _stage.Drag(600, -200);
        _stage.Settle();
        Assert.Equal(0, menu.CurrPageId);
        Assert.Equal(PagedStage.RestingX(0, 3), _stage.RowX, 3);

        _stage.Next.Click();
        _stage.Settle();
        Assert.Equal(1, menu.CurrPageId);

        menu.SetLock(false);
        menu.GotoNextPage();
        // The glide to page 2 outlasts the three frames of this drag, so the pull to the right
        // arrives during it and must not turn back to page 1.
        _stage.Drag(600, 200);
        _stage.Settle();
        Assert.Equal(2, menu.CurrPageId);
    }

    [Fact]
    public void A_new_display_unlocks_the_menu()
    {
        _stage.Start().Show(3);
        _stage.Menu.SetLock(true);

        _stage.Show(1);

        Assert.False(_stage.Menu.IsLocked);
    }
}
