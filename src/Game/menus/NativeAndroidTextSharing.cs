using System.Collections;
using Tovasko.Runtime;
using Tovasko.Runtime.Platform;
using Tovasko.Runtime.UI;

namespace Tovasko.Game.Menus;

/// The share button: sends the invitation with the store page through the platform's share
/// path, one at a time. A share ends when the game has input focus again, since a phone's share
/// sheet takes the focus away while it is up.
public sealed class NativeAndroidTextSharing : Component
{
    public Button? shareButton;
    bool isFocus;
    bool isProcessing;

    bool _listening;

    public bool IsProcessing => isProcessing;

    protected override void OnEnable()
    {
        if (_listening) return;
        Engine.Platform.FocusChanged += OnApplicationFocus;
        _listening = true;
        isFocus = Engine.Platform.HasFocus;
    }

    protected override void OnDisable()
    {
        if (!_listening) return;
        Engine.Platform.FocusChanged -= OnApplicationFocus;
        _listening = false;
    }

    protected override void Start()
    {
        if (shareButton.Alive()) shareButton.Clicked += ShareText;
        else Log.Error($"{this}: no share button to listen to.");
    }

    void OnApplicationFocus(bool focus) => isFocus = focus;

    public void ShareText()
    {
        if (isProcessing) return;
        StartRoutine(ShareTextInAnroid());
    }

    public IEnumerator ShareTextInAnroid()
    {
        isProcessing = true;
        Engine.Platform.Services.ShareText(new ShareRequest(
            GameLinks.Get(Engine, GameLinks.ShareSubject),
            GameLinks.ShareText(Engine),
            GameLinks.Get(Engine, GameLinks.ShareChooserTitle)));
        // The focus can only have moved by the next frame, so the frame of the press never counts.
        var startFrame = Time.FrameCount;
        yield return new WaitUntil(() => Time.FrameCount > startFrame && isFocus);
        isProcessing = false;
    }
}
