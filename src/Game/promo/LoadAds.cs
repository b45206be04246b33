using System.Collections;
using Tovasko.Game.Core;
using Tovasko.Runtime;
using Tovasko.Runtime.Graphics;

namespace Tovasko.Game.Promo;

/// Downloads the more-games feed at start, then the two pictures of each game, one request at a
/// time and in feed order, and keeps the finished entries for the bubble and the list panel.
/// Nothing is stored on the device: every start downloads the feed again.
public sealed class LoadAds : Singleton<LoadAds>
{
    public const string ErrorLine = "----------- Error Occurred ----------";
    const float MoreGameDelaySeconds = 2f;

    /// The bubble and the list show a picture at most this many pixels a side; a larger one is
    /// refused from its header, before it takes memory.
    public const int PictureMaxSide = 1024;

    /// Decoded pixels the feed may hold in all (16 pictures of the largest size); the chain
    /// stops once they are spent.
    public const long PictureBudgetBytes = 64L << 20;

    public AdInfoRoot? adInfoRoot;
    public List<AdsData> adRoot = [];
    public int downloadCount;                  // the entry being fetched = the entries finished
    public string AdJsonUrl = "";              // empty: settings/promo.yaml's feed address
    public bool AdScroller;                    // the bubble shows MoreGameImg and opens the list
    public Sprite? MoreGameImg;
    public AdScroller? AdScrollObj;
    public Sprite? defaultImg;                 // what the bubble shows while no entry is finished
    public string defaultGameName = "";
    public string defaultUrl = "";
    public SceneObject? MoreGame;              // shown once the whole feed has arrived
    public bool loaded;                        // the list panel has been built

    bool _settingsRead;
    long _pictureBytes;

    protected override void OnCreate() => ReadSettings();

    /// Fills what the scene data left empty from the settings; the bubble asks too, since it
    /// may be shown before this loader was created.
    internal void ReadSettings()
    {
        if (_settingsRead) return;
        _settingsRead = true;
        AdJsonUrl = PromoSettings.Or(Engine, AdJsonUrl, PromoSettings.FeedUrl);
        defaultGameName = PromoSettings.Or(Engine, defaultGameName, PromoSettings.DefaultGameName);
        defaultUrl = PromoSettings.Or(Engine, defaultUrl, PromoSettings.DefaultGameUrl);
    }

    protected override void Start()
    {
        if (string.IsNullOrWhiteSpace(AdJsonUrl))
        {
            Log.Info("No more-games feed address is set; the bubble shows the default game.");
            return;
        }
        StartRoutine(Utils.DownLoadJson<AdInfoRoot>(AdJsonUrl, OnFeed));
    }

    void OnFeed(AdInfoRoot? root, bool success)
    {
        if (!success)
        {
            Log.Error(ErrorLine);
            return;
        }
        adInfoRoot = root;
        DownloadImages();
    }

    /// Fetches the bubble picture, then the game picture, of entry `downloadCount`; the next
    /// entry follows once both have arrived.
    public void DownloadImages()
    {
        if (adInfoRoot?.AdsInfo is not { } feed || downloadCount >= feed.Length) return;
        if (feed[downloadCount] is not { } e)
        {
            Log.Error($"More-games feed entry {downloadCount} is empty; the rest of the feed is skipped.");
            return;
        }
        if (_pictureBytes >= PictureBudgetBytes)
        {
            Log.Error($"More-games pictures have used their {PictureBudgetBytes >> 20} MB after {downloadCount} entries; the rest of the feed is skipped.");
            return;
        }
        StartRoutine(Utils.GetTextureRequest(e.BubbleUrl ?? "", e.BubbleWidth, e.BubbleHight, bubble =>
            StartRoutine(Utils.GetTextureRequest(e.ImgUrl ?? "", e.ImgWidth, e.ImgHight, game =>
                Completed(feed, e, bubble, game), PictureMaxSide)), PictureMaxSide));
    }

    void Completed(AdsInfo[] feed, AdsInfo e, Sprite bubble, Sprite game)
    {
        adRoot.Add(new AdsData(e.GameName ?? "", e.BubbleWidth, e.BubbleHight, bubble, e.ImgWidth, e.ImgHight, game, e.GameUrl ?? ""));
        _pictureBytes += PixelBytes(bubble) + PixelBytes(game);
        downloadCount++;
        if (downloadCount < feed.Length) DownloadImages();
        else if (MoreGame.Alive()) MoreGame.SetActive(true);
    }

    static long PixelBytes(Sprite s) => 4L * s.Texture.Width * s.Texture.Height;

    /// Builds the list panel from the entries finished by now (only the first time) and shows it.
    public void OpenMoreGameScroll()
    {
        if (!AdScrollObj.Alive())
        {
            Log.Info("No more-games list panel in this scene.");
            return;
        }
        if (!loaded)
            AdScrollObj.CreateAdSpot(adRoot.Count, () =>
            {
                loaded = true;
                ImgAndUrlLink();
            });
        AdScrollObj.SceneObject.SetActive(true);
    }

    /// Fills the list's spots from the finished entries, in order.
    public void ImgAndUrlLink()
    {
        if (!AdScrollObj.Alive()) return;
        var items = AdScrollObj.ItemList;
        for (var k = 0; k < items.Count && k < adRoot.Count; k++)
        {
            if (!items[k].Alive() || items[k].GetComponent<AdSpot>() is not { } spot) continue;
            var entry = adRoot[k];
            if (spot.AdImg.Alive()) spot.AdImg.Sprite = entry.GameImg;
            if (spot.AdText.Alive()) spot.AdText.Text = entry.GameName;
            if (spot.AdBttn.Alive()) spot.AdBttn.Clicked += () => PromoLinks.Open(Engine, entry.GameUrl);
        }
    }

    /// Bound in the scene data: shows `MoreGame` a little after, whatever the feed is doing.
    public void AdStartAfterFewSecond() => StartRoutine(VisibleAdSpot());

    IEnumerator VisibleAdSpot()
    {
        yield return new WaitSeconds(MoreGameDelaySeconds);
        if (MoreGame.Alive()) MoreGame.SetActive(true);
    }
}
