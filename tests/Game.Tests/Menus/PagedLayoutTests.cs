/*
 * Checks how the pager lays out its pages and what selecting one changes: the row position, the
 * dots, the highlight frame, the arrows and the client's callbacks. PagedStage options such as
 * WithDots must be set before Start, because the scene is built there. Display only asks for
 * pages; they exist after the next frame, which Show steps. Expected positions follow from a panel
 * 800 wide, items 200 wide and a gap of 2.
 */
using System.Numerics;
using Tovasko.Runtime;
using Tovasko.Runtime.UI;

namespace Tovasko.Game.Tests.Menus;

public sealed class PagedLayoutTests : IDisposable
{
    readonly PagedStage _stage = new();

    public void Dispose() => _stage.Dispose();

    [Fact]
    public void Pages_appear_a_frame_after_they_are_asked_for_in_a_row_one_item_width_and_gap_apart()
    {
        _stage.Start();
        _stage.Menu.Display(5, 0, null, null);
        // Building is put off to the next frame, so code that calls Display cannot use the pages
        // straight away.
        Assert.Equal(0, _stage.Menu.NumPages);

        _stage.Game.Step();

        var items = _stage.Menu.GetItemList();
        Assert.Equal(5, items.Count);
        Assert.Equal(items, _stage.Row.Children.Select(c => c.SceneObject));
        // The first centre lies half an item width in, at 100, and each next one is 200 + 2
        // further.
        Assert.Equal([100f, 302f, 504f, 706f, 908f], items.Select(i => i.Transform.LocalPosition.X));
        // The template sat at y 12: the copies keep no offset of their own.
        Assert.All(items, i => Assert.Equal(Vector3.Zero with { X = i.Transform.LocalPosition.X }, i.Transform.LocalPosition));
        Assert.All(items, i => Assert.Equal(Vector3.One, i.Transform.LocalScale));
        Assert.Equal(200, _stage.Menu.ItemW);
        Assert.Equal(800, _stage.Menu.ScrollPanelW);
        Assert.Equal(400, _stage.Menu.PageXOffset);
    }

    /// <summary>
    /// Literal positions, independent of RestingX. Page 1 has its centre at 302 in the row, so a
    /// row at -302 puts it in the middle. Page 0 leaves the gap of 2 at the left edge; page 4 ends
    /// at -610 + 908 + 100 = 398, 2 short of the right edge.
    /// </summary>
    [Theory]
    [InlineData(0, -398)]
    [InlineData(1, -302)]
    [InlineData(2, -504)]
    [InlineData(3, -706)]
    [InlineData(4, -610)]
    public void Each_page_rests_flush_left_centred_or_flush_right(int page, float rowX)
    {
        _stage.Start().Show(5);

        _stage.Menu.SelectPage(page);

        Assert.Equal(rowX, _stage.RowX, 3);
        Assert.Equal(new Vector2(5, 7), new Vector2(_stage.Row.LocalPosition.Y, _stage.Row.LocalPosition.Z));
        Assert.Equal(page, _stage.Menu.CurrPageId);
    }

    [Fact]
    public void Set_up_tells_the_client_the_asked_page_then_the_page_it_landed_on_then_runs_the_set_up()
    {
        _stage.Start().Show(3, start: 7);

        // Three pages have no page 7. The client hears the raw request first, then the page it was
        // limited to, and set-up runs last, once a page is selected.
        Assert.Equal(["page 7", "page 2", "setup"], _stage.Calls);
        Assert.Equal(2, _stage.Menu.CurrPageId);
        Assert.Equal(PagedStage.RestingX(2, 3), _stage.RowX, 3);
        Assert.False(_stage.Menu.IsPageScrollingOn);
    }

    [Fact]
    public void Selecting_a_page_lights_its_dot_moves_the_frame_onto_its_item_and_greys_the_arrows_at_the_ends()
    {
        _stage.Start().Show(3);
        var menu = _stage.Menu;
        Assert.Equal(3, menu.PageDotImageList.Count);
        Assert.False(_stage.Previous.Interactable);
        Assert.True(_stage.Next.Interactable);

        menu.SelectPage(1);
        // Dimming shows in the colour, 0.6 against 1 for the selected dot, while alpha stays at 1.
        Assert.Equal([0.6f, 1f, 0.6f], menu.PageDotImageList.Select(d => d.Color.R));
        Assert.All(menu.PageDotImageList, d => Assert.Equal(1, d.Color.A));
        // The frame becomes a child of the selected item, so it travels with the row and shares
        // that item's fate.
        Assert.Same(menu.ItemList[1].Transform, _stage.Frame.Parent);
        Assert.Equal(menu.ItemList[1].Transform.Position, _stage.Frame.Position);
        Assert.True(_stage.Previous.Interactable);
        Assert.True(_stage.Next.Interactable);

        menu.SelectPage(2);
        Assert.Same(menu.ItemList[2].Transform, _stage.Frame.Parent);
        Assert.True(_stage.Previous.Interactable);
        Assert.False(_stage.Next.Interactable);
    }

    [Fact]
    public void One_page_rests_flush_left_with_both_arrows_off()
    {
        _stage.Start().Show(1);

        // A single page is both first and last, and the first-page rule wins: 2 - 400 = -398,
        // where the last-page rule would give 400 - 200 - 2 = 198.
        Assert.Equal(-398, _stage.RowX, 3);
        Assert.False(_stage.Previous.Interactable);
        Assert.False(_stage.Next.Interactable);

        _stage.Drag(600, -200);
        _stage.Settle();
        Assert.Equal(0, _stage.Menu.CurrPageId);
        Assert.Equal(-398, _stage.RowX, 3);
    }

    [Fact]
    public void Without_a_dot_template_or_a_frame_pages_still_select()
    {
        _stage.WithDots = false;
        _stage.WithFrame = false;
        _stage.Start().Show(3);

        _stage.Menu.SelectPage(2);

        Assert.Empty(_stage.Menu.PageDotImageList);
        Assert.Equal(2, _stage.Menu.CurrPageId);
        Assert.Same(_stage.FrameHome.Transform, _stage.Frame.Parent);
    }

    [Fact]
    public void Items_left_in_the_row_count_as_the_first_pages()
    {
        _stage.ItemsAlreadyInRow = 2;
        _stage.Start().Show(1);

        // Children already in the row stay ahead of the new copies and take part in the spacing,
        // hence 302 for the second.
        Assert.Equal(["Old0", "Old1", "Item"], _stage.Menu.ItemList.Select(i => i.Name));
        Assert.Equal(302, _stage.Menu.ItemList[1].Transform.LocalPosition.X);
    }

    [Fact]
    public void An_empty_client_gets_no_pages_a_logged_reason_and_still_its_set_up()
    {
        _stage.Start().Show(0);
        var menu = _stage.Menu;

        Assert.Equal(0, menu.NumPages);
        // Set-up still runs, but with no page to select there is no page call.
        Assert.Equal(["setup"], _stage.Calls);
        Assert.Contains(_stage.Engine.Log.Lines, l => l.Kind == LogKind.Error && l.Text.Contains("nothing to show"));
        Assert.False(_stage.Previous.Interactable);
        Assert.False(_stage.Next.Interactable);

        // Drags and page requests find nothing to move.
        var rowBefore = _stage.Row.LocalPosition;
        _stage.Drag(600, -200);
        menu.GotoNextPage();
        menu.GoBackToSamePage(true);
        _stage.Settle();
        Assert.Equal(rowBefore, _stage.Row.LocalPosition);
        Assert.False(menu.IsPageScrollingOn);
    }

    [Fact]
    public void Disabling_destroys_the_items_Clean_first_saves_the_frame_and_a_new_display_builds_afresh()
    {
        _stage.Start().Show(3);
        var menu = _stage.Menu;
        var old = menu.ItemList.ToList();

        // Clean has to come before the disable: it moves the frame back to its home, which
        // otherwise would be destroyed with the item it sits on.
        menu.Clean();
        Assert.Same(_stage.FrameHome.Transform, _stage.Frame.Parent);
        menu.SceneObject.SetActive(false);
        _stage.Game.Step();
        Assert.All(old, i => Assert.False(i.Alive()));
        Assert.True(_stage.Frame.Alive());

        menu.SceneObject.SetActive(true);
        _stage.Show(2);
        Assert.Equal(2, menu.NumPages);
        Assert.All(menu.ItemList, i => Assert.True(i.Alive()));
        // Dots are not taken away on disable: the new ones come after the old.
        Assert.Equal(5, menu.PageDotImageList.Count);
    }
}
