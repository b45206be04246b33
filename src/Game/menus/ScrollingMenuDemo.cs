using Tovasko.Runtime;
using Tovasko.Runtime.UI;

namespace Tovasko.Game.Menus;

/// A small client of the pager: `itemCount` numbered cells, `itemsPerPage` to a page, each cell a
/// button that names itself in the status label. It asks for its pages at start and fills them
/// once they exist.
public sealed class ScrollingMenuDemo : Component
{
    public ScrollingMenu? menu;
    public SceneObject? cellTemplate;               // a button with a text child "Label"
    public UIText? pageLabel;
    public UIText? statusLabel;
    public int itemCount = 12;
    public int itemsPerPage = 4;
    public int startPage;

    /// The page each item lands on shows in `Cells[page]`, in order.
    public List<List<SceneObject>> Cells { get; } = [];

    public int PickedItem { get; private set; } = -1;

    /// Pages needed for `items` at `perPage` a page (a page size below 1 counts as 1).
    public static int PageCount(int items, int perPage) => items <= 0 ? 0 : (items + Math.Max(1, perPage) - 1) / Math.Max(1, perPage);

    protected override void Start()
    {
        if (!menu.Alive())
        {
            Log.Error($"{this}: no menu to fill.");
            return;
        }
        var pages = PageCount(itemCount, itemsPerPage);
        if (pages == 0)
        {
            SetText(statusLabel, "Nothing to show");
            SetText(pageLabel, "");
            return;
        }
        menu.Display(pages, startPage, Fill, ShowPage);
    }

    void Fill()
    {
        Cells.Clear();
        if (!cellTemplate.Alive())
        {
            Log.Error($"{this}: no cell template; the pages stay empty.");
            return;
        }
        var perPage = Math.Max(1, itemsPerPage);
        var pages = menu!.GetItemList();
        for (var page = 0; page < pages.Count; page++)
        {
            var cells = new List<SceneObject>();
            for (var item = page * perPage; item < Math.Min(itemCount, (page + 1) * perPage); item++)
                cells.Add(MakeCell(pages[page], item));
            Cells.Add(cells);
        }
    }

    SceneObject MakeCell(SceneObject page, int item)
    {
        var cell = Instantiate(cellTemplate!, page.Transform);
        cell.SetActive(true);
        cell.Name = $"Item{item + 1}";
        SetText(cell.Transform.Find("Label")?.SceneObject.GetComponent<UIText>(), (item + 1).ToString());
        if (cell.GetComponent<Button>() is { } button) button.Clicked += () => Pick(item);
        return cell;
    }

    void Pick(int item)
    {
        PickedItem = item;
        SetText(statusLabel, $"Picked item {item + 1}");
    }

    void ShowPage(int page) => SetText(pageLabel, $"Page {page + 1} of {menu!.NumPages}");

    static void SetText(UIText? label, string text)
    {
        if (label.Alive()) label.Text = text;
    }
}
