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

    protected override void OnCreate()
    {
        selfRect = GetComponent<UIRect>();
        screenWidth = UILayout.ScreenSize.X;
        screenHeight = UILayout.ScreenSize.Y;
    }

    protected override void OnEnable()
    {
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
        if (p.X > screenWidth - offset || p.X < offset) horizontalSpeed = -horizontalSpeed;
        if (p.Y > screenHeight - offset || p.Y < offset) verticalSpeed = -verticalSpeed;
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
