/*
 * Plays the shipped paged menu scene through pointer and key input and checks what the player
 * would see: the page number, the labels, the arrow states and the picked item. Start loads the
 * scene and lets three frames pass before handing out the demo component. Drag, Click and the
 * local Key helper each run 45 frames after their input, so a page glide has landed before the
 * next assertion. The page-count theory needs no scene.
 */
using Tovasko.Game.Menus;
using Tovasko.Game.Tests.TestSupport;
using Tovasko.Runtime;
using Tovasko.Runtime.UI;

namespace Tovasko.Game.Tests.Menus;

/// The demo scene as it ships: twelve items, four to a page, driven by the real pointer.
public sealed class PagedDemoTests : IDisposable
{
    readonly ShippedGame _game = new();

    public void Dispose() => _game.Dispose();

    ScrollingMenuDemo Start()
    {
        _game.Engine.LoadFirstScene(new IndexOrName(null, "PagedMenuDemo"));
        _game.Step(3);
        return _game.Engine.FindFirst<ScrollingMenuDemo>()!;
    }

    /// <summary>
    /// Moves in four equal steps with a frame after each, so the menu sees a travelling pointer and
    /// not a jump: 900 to 600 passes through 825, 750 and 675.
    /// </summary>
    void Drag(float fromX, float toX, float y = 380)
    {
        var input = _game.Engine.Input;
        input.PointerDown(fromX, y);
        _game.Step();
        for (var i = 1; i <= 4; i++)
        {
            input.PointerMove(fromX + (toX - fromX) * i / 4, y);
            _game.Step();
        }
        input.PointerUp(toX, y);
        _game.Step(45);
    }

    void Click(float x, float y)
    {
        _game.Engine.Input.Click(x, y);
        _game.Step(45);
    }

    static string Text(Engine e, string name) => e.FindByName(name)!.GetComponent<UIText>()!.Text;

    /// <summary>
    /// Division rounds up, so 13 items at 4 per page give 4 pages, and no items give none. A page
    /// size of 0 acts like 1, which turns 5 items into 5 pages.
    /// </summary>
    [Theory]
    [InlineData(12, 4, 3)]
    [InlineData(13, 4, 4)]
    [InlineData(4, 4, 1)]
    [InlineData(3, 4, 1)]
    [InlineData(0, 4, 0)]
    [InlineData(5, 0, 5)]
    public void The_client_needs_a_page_for_every_started_group_of_items(int items, int perPage, int pages)
    {
        Assert.Equal(pages, ScrollingMenuDemo.PageCount(items, perPage));
    }

    [Fact]
    public void Twelve_items_fill_three_pages_of_four_in_order()
    {
        var demo = Start();

        Assert.Equal(3, demo.menu!.NumPages);
        Assert.Equal(3, demo.menu.PageDotImageList.Count);
        var labels = demo.Cells.Select(page => page.Select(c => c.Transform.Find("Label")!.SceneObject.GetComponent<UIText>()!.Text)).ToList();
        Assert.Equal([["1", "2", "3", "4"], ["5", "6", "7", "8"], ["9", "10", "11", "12"]], labels);
        // The demo's cells and the item children of the menu's pages must be the same objects in
        // the same order, or a tap could report an item other than the one shown.
        Assert.All(demo.Cells.SelectMany(c => c).Zip(demo.menu.ItemList.SelectMany(p => p.Transform.Children.Where(c => c.SceneObject.Name.StartsWith("Item")))), pair => Assert.Same(pair.First.Transform, pair.Second));
        Assert.Equal("Page 1 of 3", Text(_game.Engine, "PageLabel"));
        Assert.DoesNotContain(_game.Engine.Log.Lines, l => l.Kind == LogKind.Error);
    }

    [Fact]
    public void Dragging_and_the_arrows_turn_the_pages_and_a_tap_picks_an_item_but_a_drag_does_not()
    {
        var demo = Start();
        var e = _game.Engine;

        Drag(900, 600);
        Assert.Equal(1, demo.menu!.CurrPageId);
        Assert.Equal("Page 2 of 3", Text(e, "PageLabel"));
        // PickedItem is a zero-based index; -1 means nothing has been picked yet.
        Assert.Equal(-1, demo.PickedItem);

        Click(1232, 380);
        Assert.Equal(2, demo.menu.CurrPageId);
        Assert.False(e.FindByName("Right")!.GetComponent<Button>()!.Interactable);

        // The right arrow is off on the last page, so this second click must change nothing.
        Click(1232, 380);
        Assert.Equal(2, demo.menu.CurrPageId);

        // Twenty pixels is too short to turn a page but still a drag, so letting go over an item
        // must not pick it.
        Drag(700, 720);
        Assert.Equal(2, demo.menu.CurrPageId);
        Assert.Equal(-1, demo.PickedItem);

        // Third cell of the last page: index 8 + 2 = 10, which carries the label 11.
        Click(840, 380);
        Assert.Equal(10, demo.PickedItem);
        Assert.Equal("Picked item 11", Text(e, "Status"));

        Click(48, 380);
        Click(48, 380);
        Assert.Equal(0, demo.menu.CurrPageId);
        Assert.False(e.FindByName("Left")!.GetComponent<Button>()!.Interactable);
    }

    [Fact]
    public void The_arrow_keys_turn_the_pages_and_stop_at_the_ends()
    {
        var demo = Start();
        var menu = _game.Engine.FindFirst<ScrollingMenu>()!;
        void Key(Runtime.Input.Key key)
        {
            _game.Engine.Input.KeyDown(key);
            _game.Step();
            _game.Engine.Input.KeyUp(key);
            _game.Step(45);
        }

        Key(Runtime.Input.Key.Right);
        Assert.Equal(1, menu.CurrPageId);
        // Three presses with one page left to go: the extra two must neither run past the end nor
        // wrap round.
        Key(Runtime.Input.Key.Right);
        Key(Runtime.Input.Key.Right);
        Key(Runtime.Input.Key.Right);
        Assert.Equal(menu.NumPages - 1, menu.CurrPageId);
        Key(Runtime.Input.Key.Left);
        Assert.Equal(menu.NumPages - 2, menu.CurrPageId);
        Assert.NotNull(demo);
    }
}
