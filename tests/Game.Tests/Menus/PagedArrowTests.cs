/*
 * The tests drive a paged menu through PagedStage: Start creates it, Show fills it with pages, and
 * Settle lets a glide finish. Page requests begin a glide that moves the row over many frames, and
 * CurrPageId changes when the glide ends, not when it is asked for. IsPageScrollingOn tells
 * whether a glide is holding back drag input; the tests check it apart from the row's movement
 * because the two can differ.
 */
using Tovasko.Runtime;

namespace Tovasko.Game.Tests.Menus;

public sealed class PagedArrowTests : IDisposable
{
    readonly PagedStage _stage = new();

    public void Dispose() => _stage.Dispose();

    [Fact]
    public void The_arrows_turn_one_page_at_a_time_and_stop_at_the_ends()
    {
        _stage.Start().Show(3);
        var menu = _stage.Menu;
        var seen = new List<(int Page, bool Previous, bool Next)>();

        for (var i = 0; i < 3; i++)
        {
            menu.GotoNextPage();
            _stage.Settle();
            seen.Add((menu.CurrPageId, _stage.Previous.Interactable, _stage.Next.Interactable));
        }
        for (var i = 0; i < 3; i++)
        {
            menu.GotoPreviousPage();
            _stage.Settle();
            seen.Add((menu.CurrPageId, _stage.Previous.Interactable, _stage.Next.Interactable));
        }

        // Three pages have ids 0 to 2. The third request each way goes past an end, so the page
        // repeats, and the arrow pointing past that end is not interactable.
        Assert.Equal([(1, true, true), (2, true, false), (2, true, false), (1, true, true), (0, false, true), (0, false, true)], seen);
        Assert.Equal(PagedStage.RestingX(0, 3), _stage.RowX, 3);
    }

    [Fact]
    public void Back_from_the_first_page_the_row_first_steps_left_a_frame_then_glides_home()
    {
        _stage.Start().Show(3);
        var rest = _stage.RowX;

        _stage.Menu.GotoPreviousPage();

        // The request itself moves the row by one frame's travel, 1000 units a second over 1/60 s
        // or about 16.7 units, before any step is taken.
        Assert.Equal(rest - 1000f / 60, _stage.RowX, 2);
        Assert.True(_stage.Menu.IsPageScrollingOn);
        _stage.Game.Step(20);
        Assert.True(_stage.Menu.IsPageScrollingOn);
        _stage.Settle();
        Assert.False(_stage.Menu.IsPageScrollingOn);
        Assert.Equal(rest, _stage.RowX, 3);
        Assert.Equal(0, _stage.Menu.CurrPageId);
    }

    [Fact]
    public void A_glide_asked_for_during_a_glide_is_dropped_but_frees_drag_input_at_once()
    {
        _stage.Start().Show(4);
        var menu = _stage.Menu;
        menu.GotoNextPage();
        _stage.Game.Step(5);

        // The second request clears the scrolling flag but neither stops nor extends the running
        // glide, so the menu ends on page 1 and not on page 2.
        menu.GotoNextPage();

        Assert.False(menu.IsPageScrollingOn);
        _stage.Settle();
        Assert.Equal(1, menu.CurrPageId);
        Assert.Equal(PagedStage.RestingX(1, 4), _stage.RowX, 3);
    }

    [Fact]
    public void A_jump_back_lands_at_once_even_during_a_glide()
    {
        _stage.Start().Show(4, start: 1);
        var menu = _stage.Menu;

        menu.GoBackToSamePage(true);
        Assert.Equal(PagedStage.RestingX(1, 4), _stage.RowX, 3);
        Assert.False(menu.IsPageScrollingOn);

        menu.GotoNextPage();
        _stage.Game.Step(3);
        menu.GoBackToSamePage(true);
        // The jump arrives before the glide to page 2 has ended, so the current page is still 1.
        // It does not cancel that glide, which goes on and finishes on page 2.
        Assert.Equal(1, menu.CurrPageId);
        _stage.Settle();
        Assert.Equal(2, menu.CurrPageId);
    }

    [Fact]
    public void Closing_the_menu_mid_glide_leaves_it_free_to_drag_when_it_opens_again()
    {
        _stage.Start().Show(3);
        var menu = _stage.Menu;
        menu.GotoNextPage();
        _stage.Game.Step(5);
        Assert.True(_stage.Mask.ActiveSelf == false && menu.IsPageScrollingOn);

        // Closing cuts the glide off before it completes, so the page never advanced. The later
        // drag therefore goes from page 0 to page 1.
        menu.SceneObject.SetActive(false);
        _stage.Game.Step();
        menu.SceneObject.SetActive(true);
        _stage.Show(3);

        Assert.False(menu.IsPageScrollingOn);
        _stage.Drag(600, -100);
        _stage.Settle();
        Assert.Equal(1, menu.CurrPageId);
    }

    [Fact]
    public void Before_any_pages_exist_page_requests_do_nothing()
    {
        // Show is left out on purpose, so there are zero pages; arrows and drag must then leave
        // the row where it was and log no error.
        _stage.Start();
        var row = _stage.Row.LocalPosition;

        _stage.Menu.GotoNextPage();
        _stage.Menu.GotoPreviousPage();
        _stage.Drag(600, -100);
        _stage.Settle();

        Assert.Equal(row, _stage.Row.LocalPosition);
        Assert.Equal(0, _stage.Menu.NumPages);
        Assert.DoesNotContain(_stage.Engine.Log.Lines, l => l.Kind == LogKind.Error);
    }
}
