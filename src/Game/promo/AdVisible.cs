using System.Numerics;
using Tovasko.Runtime;
using Tovasko.Runtime.UI;

namespace Tovasko.Game.Promo;

/// The floating promotion bubble: a button that drifts over the screen and bounces off its
/// edges. Each showing advertises the default game, the more-games list, or a random game of
/// the feed. The game manager, the HUD and the main menu show and hide it.
public sealed class AdVisible : Component
{
    public UIImage? adImg;
    public UIText? adText;                     // may be absent
    public Button? adBtn;
    public bool BubbleMovement = true;
    UIRect? selfRect;
    public float horizontalSpeed = 1;          // screen pixels per frame; flips at the edges
    public float verticalSpeed = 1;
    public int offset = 50;                    // pixels from each screen edge at which it turns
    float screenWidth;
    float screenHeight;

    Action? _click;
    List<UIRect> _parts = [];                  // the bubble's rectangle and its label's

    protected override void OnCreate()
    {
        selfRect = GetComponent<UIRect>();
        screenWidth = UILayout.ScreenSize.X;
        screenHeight = UILayout.ScreenSize.Y;
    }

    protected override void OnEnable()
    {
        _parts = GetComponentsInChildren<UIRect>();
        if (LoadAds.Instance is not { } ads)
        {
            Log.Info($"{this}: no more-games feed loader in the scene; the bubble advertises nothing.");
            return;
        }
        ads.ReadSettings();
        if (ads.adRoot.Count == 0)
        {
            Show(ads.defaultImg, ads.defaultGameName);
            var url = ads.defaultUrl;
            SetClick(() => OnClickAds(url));
        }
        else if (ads.AdScroller)
        {
            Show(ads.MoreGameImg, null);
            SetClick(() => ads.OpenMoreGameScroll());
        }
        else
        {
            // Chosen anew at each showing, so the bubble may advertise another game each time.
            var entry = ads.adRoot[Random.Next(ads.adRoot.Count)];
            Show(entry.GameImg, entry.GameName);
            var url = entry.GameUrl;
            SetClick(() => OnClickAds(url));
        }
    }

    protected override void OnDisable()
    {
        if (_click is not null && adBtn.Alive()) adBtn.Clicked -= _click;
        _click = null;
    }

    void Show(Runtime.Graphics.Sprite? picture, string? name)
    {
        if (adImg.Alive()) adImg.Sprite = picture;
        if (name is not null && adText.Alive()) adText.Text = name;
    }

    void SetClick(Action click)
    {
        if (!adBtn.Alive()) return;
        if (_click is not null) adBtn.Clicked -= _click;
        _click = click;
        adBtn.Clicked += click;
    }

    /// Steps are per frame, not per second: the drift follows the frame rate and ignores the
    /// time scale, so the bubble keeps drifting over a paused game.
    protected override void Update()
    {
        if (!BubbleMovement) return;
        MoveBy(new Vector2(horizontalSpeed, verticalSpeed));
        var p = ScreenPosition();
        var (left, right, bottom, top) = Margins();
        if (p.X > screenWidth - right || p.X < left) horizontalSpeed = -horizontalSpeed;
        if (p.Y > screenHeight - top || p.Y < bottom) verticalSpeed = -verticalSpeed;
    }

    /// `offset`, widened on each side where the bubble and its label reach further from the
    /// pivot than that (plus one step, since it turns only after stepping), so the whole bubble
    /// stays on screen.
    (float Left, float Right, float Bottom, float Top) Margins()
    {
        var m = (Left: (float)offset, Right: (float)offset, Bottom: (float)offset, Top: (float)offset);
        if (!selfRect.Alive() || UILayout.Compute(SceneObject) is not { } frame) return m;
        var pivot = frame.ScreenPivot;   // top-left origin, y down, like the bounds
        var stepX = MathF.Abs(horizontalSpeed);
        var stepY = MathF.Abs(verticalSpeed);
        foreach (var rect in _parts)
        {
            if (!rect.Alive() || !rect.SceneObject.ActiveInHierarchy || rect.ScreenBounds is not { } b) continue;
            m.Left = MathF.Max(m.Left, pivot.X - b.X + stepX);
            m.Right = MathF.Max(m.Right, b.Right - pivot.X + stepX);
            m.Top = MathF.Max(m.Top, pivot.Y - b.Y + stepY);
            m.Bottom = MathF.Max(m.Bottom, b.Bottom - pivot.Y + stepY);
        }
        return m;
    }

    /// Where the bubble's pivot is on the screen, in pixels from the bottom-left.
    public Vector2 ScreenPosition()
    {
        if (selfRect.Alive() && UILayout.Compute(SceneObject) is { } frame) return frame.Origin;
        var p = Transform.Position;
        return new Vector2(p.X, p.Y);
    }

    void MoveBy(Vector2 screenPixels)
    {
        // The parent's scale turns screen pixels into the local units the transform moves in.
        var scale = Vector2.One;
        if (Transform.Parent is { } parent && UILayout.Compute(parent.SceneObject) is { } frame) scale = frame.Scale;
        var step = new Vector2(
            scale.X != 0 ? screenPixels.X / scale.X : 0,
            scale.Y != 0 ? screenPixels.Y / scale.Y : 0);
        Transform.LocalPosition += new Vector3(step, 0);
    }

    /// Opens a game's address in the browser (or the store).
    public void OnClickAds(string url)
    {
        Log.Info("url " + url);
        PromoLinks.Open(Engine, url);
    }
}
