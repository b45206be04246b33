using System.Collections;
using System.Numerics;
using Tovasko.Game.Util;
using Tovasko.Runtime;
using Tovasko.Runtime.UI;

namespace Tovasko.Game.Menus;

/// A horizontal pager: a client asks for a number of pages, the menu builds them from a template
/// one frame later in a row under `PageRootT`, and the player moves between them by dragging
/// anywhere on the screen or with the arrow buttons. A page change jumps or glides, then selects
/// the page: dots lit, highlight frame moved onto the item, arrows greyed at the ends, client told.
public sealed class ScrollingMenu : Component
{
    public int CurrPageId;
    public List<UIImage> PageDotImageList = [];
    public SceneObject? dotTemplate;                // no template: no dots
    public List<SceneObject> ItemList = [];
    public Transform? PageRootT;                    // the row; scrolling moves its local x
    public Transform? DotRootT;
    public SceneObject? InputMask;                  // covers the items while a drag or glide runs
    public EaseType PageEaseType = EaseType.easeOutBack;
    public bool IsPageScrollingOn;
    public Vector3 DragOrigin;                      // screen pixels; zero means no drag
    public bool IsTouched;
    public float ItemW;                             // panel units, from the first item
    public float PageGap = 2;                       // panel units between items and at the row's ends
    public float PageXOffset;
    public float ScrollPanelW;
    public Transform? SelectedPageFrame;
    public SceneObject? ItemTemplate;
    public SceneObject? ButtonScrollLeft;
    public SceneObject? ButtonScrollRight;
    public Transform? SelectedPageFrameParent;
    public Action<int>? PageSelCB;
    public bool IsLocked;

    bool _toldMissingArrow;

    /// Pointer travel (screen pixels) past which a release turns the page.
    public const float FlipDistance = 60;

    /// Travel below which a release snaps back at once instead of gliding.
    public const float SnapDistance = 10;

    /// Travel past which the drag covers the items, so the release clicks none of them.
    public const float MaskDistance = 3;

    /// Speed of the one-frame nudge a glide starts with, panel units per second.
    public const float GlideNudgeSpeed = 1000;

    public const float GlideSeconds = 0.5f;

    static readonly Color LitDot = new(1, 1, 1, 1);
    static readonly Color DimDot = new(0.6f, 0.6f, 0.6f, 1);

    public int NumPages => ItemList.Count;

    public List<SceneObject> GetItemList() => ItemList;

    /// Shows `nItems` pages (built next frame) and selects `startPage`; `onPageSetUpAction` runs
    /// once the pages exist and the first selection is made.
    public void Display(int nItems, int startPage, Action? onPageSetUpAction, Action<int>? pageSelCB)
    {
        if (SelectedPageFrame.Alive()) SelectedPageFrameParent = SelectedPageFrame.Parent;
        StartRoutine(CreatePanelInNextFrame(nItems, () =>
        {
            if (NumPages > 0)
            {
                CurrPageId = startPage;
                PageSelCB?.Invoke(CurrPageId);
                StartRoutine(GoToPage(CurrPageId, true));
            }
            else
            {
                Log.Error($"{this}: nothing to show (no pages asked for and none under the row); the menu stays empty.");
                SetArrows(false, false);
            }
            onPageSetUpAction?.Invoke();
        }));
        PageSelCB = pageSelCB;
        IsLocked = false;
    }

    public IEnumerator CreatePanelInNextFrame(int nItems, Action? onCreationAction)
    {
        yield return null;
        if (!PageRootT.Alive())
        {
            Log.Error($"{this}: no page row (PageRootT); nothing is built.");
            yield break;
        }
        if (nItems > 0 && !ItemTemplate.Alive()) Log.Error($"{this}: no item template; no pages are made.");
        else
            for (var i = 0; i < nItems; i++)
            {
                var item = Instantiate(ItemTemplate!, PageRootT);
                item.Transform.LocalPosition = Vector3.Zero;
                item.Transform.LocalScale = Vector3.One;
                item.SetActive(true);
                if (dotTemplate.Alive()) AddDot();
            }

        ScrollPanelW = GetComponent<UIRect>()?.Width ?? 0;
        PageXOffset = ScrollPanelW * 0.5f;

        ItemList = [];
        foreach (var child in PageRootT.Children)
            if (!child.SceneObject.IsDestroying) ItemList.Add(child.SceneObject);

        if (ItemList.Count > 0)
        {
            var first = ItemList[0];
            ItemW = first.GetComponent<UIRect>()?.Width ?? 0;
            var baseline = first.Transform.LocalPosition.Y;
            for (var i = 0; i < ItemList.Count; i++)
                ItemList[i].Transform.LocalPosition = new Vector3(ItemW * 0.5f + i * (ItemW + PageGap), baseline, 0);
        }

        DragOrigin = PointerPosition();
        IsTouched = false;
        HideInputMask();
        onCreationAction?.Invoke();
    }

    void AddDot()
    {
        var dot = Instantiate(dotTemplate!, DotRootT.Alive() ? DotRootT : Transform);
        dot.SetActive(true);
        if (dot.GetComponent<UIImage>() is { } image) PageDotImageList.Add(image);
        else Log.Error($"{this}: the dot template has no image; the dot is not lit.");
    }

    protected override void Update()
    {
        if (IsPageScrollingOn || IsLocked) return;
        var pointer = Engine.Input.Pointer;

        if (pointer.Down)
        {
            DragOrigin = PointerPosition();
            IsTouched = true;
            HideInputMask();
        }

        if (NumPages == 0) return;

        if (pointer.Up && DragOrigin != Vector3.Zero)
        {
            var dx = pointer.Position.X - DragOrigin.X;
            int target;
            bool jump;
            if (MathF.Abs(dx) > FlipDistance)
            {
                target = dx > 0 ? CurrPageId - 1 : CurrPageId + 1;
                jump = false;
            }
            else
            {
                target = CurrPageId;
                jump = MathF.Abs(dx) < SnapDistance;
            }
            StartRoutine(GoToPage(target, jump));
            DragOrigin = Vector3.Zero;
            IsTouched = false;
        }

        if (IsTouched && pointer.Held && DragOrigin != Vector3.Zero)
        {
            var dx = pointer.Position.X - DragOrigin.X;
            SetRowX(PageOffset(CurrPageId) + dx - (ItemW + PageGap) * CurrPageId);
            if (MathF.Abs(dx) > MaskDistance && InputMask.Alive()) InputMask.SetActive(true);
        }
    }

    /// The resting x of the row for `pageId` before the whole-page shift: the first page flush
    /// left, the last flush right, the rest centred.
    public float PageOffset(int pageId)
    {
        if (pageId == 0) return PageGap - PageXOffset;
        if (pageId == NumPages - 1) return ScrollPanelW * 0.5f - ItemW - PageGap;
        return -0.5f * ItemW;
    }

    float RestingX(int pageId) => PageOffset(pageId) - (ItemW + PageGap) * pageId;

    /// Jumps or glides to the page (clamped into range). A glide asked for while one runs moves
    /// nothing, but still frees drag input at once.
    public IEnumerator GoToPage(int pageId, bool immediate)
    {
        if (NumPages == 0 || !PageRootT.Alive()) yield break;
        pageId = Math.Clamp(pageId, 0, NumPages - 1);
        var target = RestingX(pageId);
        if (immediate)
        {
            SetRowX(target);
            SelectPage(pageId);
        }
        else if (!IsPageScrollingOn)
        {
            IsPageScrollingOn = true;
            var row = PageRootT.SceneObject;
            var p = PageRootT.LocalPosition;
            // A glide always leaves with a nudge, even when the row already rests on the target.
            var x = p.X + (target > p.X ? 1 : -1) * GlideNudgeSpeed * Time.DeltaTime;
            yield return TweenFX.Move(row, new Vector2(x, p.Y), new Vector2(target, p.Y), GlideSeconds, PageEaseType, null);
            // A tween cut short still lands on the page, so the menu never rests between two.
            if (PageRootT.Alive()) SelectPage(pageId);
        }
        IsPageScrollingOn = false;
        HideInputMask();
    }

    public void SelectPage(int pageId)
    {
        for (var i = 0; i < PageDotImageList.Count; i++)
            if (PageDotImageList[i].Alive()) PageDotImageList[i].Color = i == pageId ? LitDot : DimDot;

        SetRowX(RestingX(pageId));
        CurrPageId = pageId;
        PageSelCB?.Invoke(pageId);

        if (SelectedPageFrame.Alive() && pageId >= 0 && pageId < NumPages && ItemList[pageId].Alive())
        {
            var item = ItemList[pageId].Transform;
            SelectedPageFrame.SetParent(item, keepWorld: true);
            SelectedPageFrame.Position = item.Position;
        }

        SetArrows(pageId > 0, pageId < NumPages - 1);
    }

    public void GotoPreviousPage() => StartRoutine(GoToPage(CurrPageId - 1, false));

    public void GotoNextPage() => StartRoutine(GoToPage(CurrPageId + 1, false));

    public void GoBackToSamePage(bool snap) => StartRoutine(GoToPage(CurrPageId, snap));

    public void SetLock(bool isLocked) => IsLocked = isLocked;

    /// Takes the highlight frame out of the items; call it before disabling the menu, which
    /// destroys the items and anything inside them.
    public void Clean()
    {
        if (SelectedPageFrame.Alive()) SelectedPageFrame.SetParent(SelectedPageFrameParent.Alive() ? SelectedPageFrameParent : null, keepWorld: true);
    }

    protected override void OnDisable()
    {
        // A glide or a build still pending ends here: it would only land on items that are gone.
        StopAllRoutines();
        IsPageScrollingOn = false;
        IsTouched = false;
        DragOrigin = Vector3.Zero;
        HideInputMask();
        if (!PageRootT.Alive()) return;
        var children = PageRootT.Children;
        for (var i = children.Count - 1; i >= 0; i--) Destroy(children[i].SceneObject);
    }

    void SetRowX(float x)
    {
        if (!PageRootT.Alive()) return;
        PageRootT.LocalPosition = PageRootT.LocalPosition with { X = x };
    }

    void SetArrows(bool previous, bool next)
    {
        SetInteractable(ButtonScrollLeft, previous, nameof(ButtonScrollLeft));
        SetInteractable(ButtonScrollRight, next, nameof(ButtonScrollRight));
    }

    void SetInteractable(SceneObject? obj, bool on, string field)
    {
        if (obj.Alive() && obj.GetComponent<Button>() is { } button) button.Interactable = on;
        else if (!_toldMissingArrow)
        {
            _toldMissingArrow = true;
            Log.Error($"{this}: {field} has no button to enable; the arrows are left as they are.");
        }
    }

    void HideInputMask()
    {
        if (InputMask.Alive()) InputMask.SetActive(false);
    }

    Vector3 PointerPosition()
    {
        var p = Engine.Input.Pointer.Position;
        return new Vector3(p.X, p.Y, 0);
    }
}
