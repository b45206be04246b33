using System.Numerics;
using Tovasko.Game.Menus;
using Tovasko.Game.Tests.TestSupport;
using Tovasko.Runtime;
using Tovasko.Runtime.UI;

namespace Tovasko.Game.Tests.Menus;

/// A pager built in code: a panel 800 wide in the middle of the screen, items 200 wide, the
/// default gap of 2, a row, page dots, a highlight frame, an input mask and the two arrows.
/// Every page callback and set-up call is recorded in order.
public sealed class PagedStage : IDisposable
{
    public const float PanelWidth = 800;
    public const float ItemWidth = 200;

    public ScrollingMenu Menu = null!;
    public Transform Row = null!;
    public SceneObject Mask = null!;
    public Transform Frame = null!;
    public SceneObject FrameHome = null!;
    public Button Previous = null!;
    public Button Next = null!;
    public readonly List<string> Calls = [];

    public bool WithDots = true;
    public bool WithFrame = true;
    public int ItemsAlreadyInRow;

    public TestGame Game { get; private set; } = null!;
    public Engine Engine => Game.Engine;

    public PagedStage Start()
    {
        Game = new TestGame(Build);
        Game.Engine.Log.ToConsole = false;
        Game.Load(0);
        return this;
    }

    void Build(Engine e)
    {
        var canvas = e.CreateObject("Canvas");
        canvas.AddComponent<Canvas>();

        var panel = e.CreateObject("Panel", canvas.Transform);
        panel.AddComponent<UIRect>().Size = new Vector2(PanelWidth, 300);
        Row = e.CreateObject("Row", panel.Transform).Transform;
        Row.SceneObject.AddComponent<UIRect>().Size = new Vector2(0, 300);
        Row.LocalPosition = new Vector3(0, 5, 7);
        for (var i = 0; i < ItemsAlreadyInRow; i++) Item(e, $"Old{i}", Row);

        Mask = e.CreateObject("InputMask", panel.Transform);
        Mask.AddComponent<UIRect>().Stretch();
        Mask.AddComponent<UIImage>();
        Mask.SetActive(false);

        FrameHome = e.CreateObject("FrameHome", panel.Transform);
        Frame = e.CreateObject("Frame", FrameHome.Transform).Transform;

        var templates = e.CreateObject("Templates");
        templates.SetActive(false);
        var item = Item(e, "Item", templates.Transform);
        item.Transform.LocalPosition = new Vector3(30, 12, 4);
        item.Transform.LocalScale = new Vector3(2, 2, 2);
        var dot = e.CreateObject("Dot", templates.Transform);
        dot.AddComponent<UIImage>();
        var dots = e.CreateObject("Dots", canvas.Transform);

        Previous = Arrow(e, "Previous", canvas.Transform, -500);
        Next = Arrow(e, "Next", canvas.Transform, 500);

        Menu = panel.AddComponent<ScrollingMenu>();
        Menu.ItemTemplate = item;
        Menu.dotTemplate = WithDots ? dot : null;
        Menu.PageRootT = Row;
        Menu.DotRootT = dots.Transform;
        Menu.InputMask = Mask;
        Menu.SelectedPageFrame = WithFrame ? Frame : null;
        Menu.ButtonScrollLeft = Previous.SceneObject;
        Menu.ButtonScrollRight = Next.SceneObject;
        Previous.AddBinding(ButtonEvent.Click, panel, nameof(ScrollingMenu.GotoPreviousPage));
        Next.AddBinding(ButtonEvent.Click, panel, nameof(ScrollingMenu.GotoNextPage));
    }

    // Off to the sides (screen x 140 and 1140), clear of the drags.
    static Button Arrow(Engine e, string name, Transform parent, float x)
    {
        var arrow = e.CreateObject(name, parent);
        arrow.AddComponent<UIRect>().Size = new Vector2(60, 60);
        arrow.Transform.LocalPosition = new Vector3(x, 0, 0);
        arrow.AddComponent<UIImage>();
        return arrow.AddComponent<Button>();
    }

    static SceneObject Item(Engine e, string name, Transform parent)
    {
        var item = e.CreateObject(name, parent);
        item.AddComponent<UIRect>().Size = new Vector2(ItemWidth, 100);
        return item;
    }

    /// Asks for `pages` starting at `start`, and steps the frame that builds them.
    public PagedStage Show(int pages, int start = 0)
    {
        Menu.Display(pages, start, () => Calls.Add("setup"), p => Calls.Add($"page {p}"));
        Game.Step();
        return this;
    }

    public float RowX => Row.LocalPosition.X;

    /// Where the row rests for `page` of `pages` in this panel.
    public static float RestingX(int page, int pages) =>
        page == 0 ? 2 - PanelWidth / 2
        : page == pages - 1 ? PanelWidth / 2 - ItemWidth - 2 - (ItemWidth + 2) * page
        : -ItemWidth / 2 - (ItemWidth + 2) * page;

    /// A drag from (x, y) by `dx`, moved in one step and let go in the next frame.
    public void Drag(float x, float dx, float y = 300)
    {
        var input = Engine.Input;
        input.PointerDown(x, y);
        Game.Step();
        input.PointerMove(x + dx, y);
        Game.Step();
        input.PointerUp(x + dx, y);
        Game.Step();
    }

    /// Long enough for any glide to land and select.
    public void Settle() => Game.StepSeconds(0.7f);

    public void Dispose() => Game?.Dispose();
}
