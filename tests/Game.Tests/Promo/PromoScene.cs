/*
 * Builds the promo scene in code and hands its parts to the tests as fields. Start creates the
 * game with Build as its scene builder and loads scene 0, which runs Build and fills the fields,
 * so they are null before that. Options such as FeedUrl and WithBubble are read in Build and must
 * be set before Start. The StepUntil methods then alternate game frames with short sleeps, because
 * web requests finish in real time, not in game time.
 */
using System.Numerics;
using Tovasko.Game.Promo;
using Tovasko.Game.Tests.TestSupport;
using Tovasko.Runtime;
using Tovasko.Runtime.Assets;
using Tovasko.Runtime.Graphics;
using Tovasko.Runtime.UI;

namespace Tovasko.Game.Tests.Promo;

/// A scene with the feed loader, its list panel and "more games" object, and the bubble on a
/// canvas, wired as the promo templates wire them; the feed comes from a local server.
sealed class PromoScene : IDisposable
{
    /// <summary>
    /// Exists from construction on, so a test can put files on it and take its address for FeedUrl
    /// before calling Start.
    /// </summary>
    public readonly LocalWebServer Server = new();
    public TestGame Game = null!;
    public LoadAds Loader = null!;
    public AdScroller List = null!;
    public SceneObject MoreGame = null!;
    /// <summary>
    /// Stays null when WithBubble is false.
    /// </summary>
    public AdVisible Bubble = null!;
    public Sprite DefaultImg = null!, MoreGameImg = null!;

    public string? FeedUrl { get; set; }
    public bool ListMode { get; init; }
    public bool WithBubble { get; init; } = true;
    public Vector2 BubbleAt { get; init; } = new(300, 300);

    public PromoScene Start()
    {
        Game = new TestGame(Build);
        Game.Engine.Log.ToConsole = false;
        Game.Load(0);
        return this;
    }

    void Build(Engine e)
    {
        DefaultImg = Picture("default", 0xFF0000FF);
        MoreGameImg = Picture("more", 0x00FF00FF);

        var root = e.CreateObject("MoreGames");
        root.AddComponent<Canvas>();
        MoreGame = e.CreateObject("Open", root.Transform);
        // Starts inactive, so a test that later finds it active knows something in the scene
        // turned it on.
        MoreGame.SetActive(false);

        var list = e.CreateObject("List", root.Transform);
        list.SetActive(false);
        var page = e.CreateObject("Page", list.Transform);
        // The template hangs under the root and not under the page, so the page's child count is
        // the number of spots made from it. It is inactive itself; the list tests expect the
        // copies to be active.
        var spot = e.CreateObject("SpotTemplate", root.Transform);
        spot.SetActive(false);
        var spotImg = e.CreateObject("Picture", spot.Transform);
        var name = e.CreateObject("Name", spot.Transform);
        // Set finds the field by its name through reflection, private ones too. Renaming a field
        // in AdSpot still compiles and only fails here, with a MissingFieldException while the
        // scene loads.
        spot.AddComponent<AdSpot>().Set("AdImg", spotImg.AddComponent<UIImage>())
            .Set("AdBttn", spotImg.AddComponent<Button>())
            .Set("AdText", name.AddComponent<UIText>());
        List = list.AddComponent<AdScroller>();
        List.ItemTemplate = spot;
        List.PageRootT = page.Transform;

        Loader = root.AddComponent<LoadAds>();
        Loader.AdJsonUrl = FeedUrl ?? "";
        Loader.AdScroller = ListMode;
        Loader.MoreGameImg = MoreGameImg;
        Loader.AdScrollObj = List;
        Loader.defaultImg = DefaultImg;
        Loader.defaultGameName = "Default Game";
        Loader.defaultUrl = "https://example.com/default";
        Loader.MoreGame = MoreGame;

        if (!WithBubble) return;
        var canvas = e.CreateObject("PromoBubble");
        canvas.AddComponent<Canvas>();
        var bubble = e.CreateObject("Bubble", canvas.Transform);
        var rect = bubble.AddComponent<UIRect>();
        // With the anchor at (0, 0), BubbleAt is an offset from that corner of the canvas.
        rect.SetAnchor(Vector2.Zero);
        rect.Size = new Vector2(96, 96);
        rect.AnchoredPosition = BubbleAt;
        var text = e.CreateObject("Name", bubble.Transform).AddComponent<UIText>();
        Bubble = bubble.AddComponent<AdVisible>()
            .Set("adImg", bubble.AddComponent<UIImage>())
            .Set("adBtn", bubble.AddComponent<Button>())
            .Set("adText", text);
    }

    public Engine Engine => Game.Engine;

    /// <summary>
    /// Sprite and texture get the same name, so a test can recognise the picture by Sprite.Name
    /// alone.
    /// </summary>
    public static Sprite Picture(string name, uint rgba)
    {
        var t = new Texture(name, 4, 4);
        for (var y = 0; y < 4; y++)
            for (var x = 0; x < 4; x++) t.SetPixel(x, y, rgba);
        return new Sprite(name, t, new PixelRect(0, 0, 4, 4));
    }

    /// A PNG of `w`×`h` whose lower-left pixel is `corner` and the rest `fill`.
    public static byte[] Png(int w, int h, uint fill = 0x808080FF, uint corner = 0xFFFFFFFF)
    {
        var t = new Texture("png", w, h);
        for (var y = 0; y < h; y++)
            for (var x = 0; x < w; x++) t.SetPixel(x, y, fill);
        // Rows count down from the top, so the lower-left pixel is in row h - 1, row 139 for a
        // height of 140. It is set after the fill, which would overwrite it otherwise.
        t.SetPixel(0, h - 1, corner);
        return MediaFiles.EncodePng(t);
    }

    /// Steps frames with short real pauses until the condition holds (requests travel for real).
    public void StepUntil(Func<bool> condition, int seconds = 30)
    {
        // The limit is wall-clock time. A condition that already holds returns without running a
        // frame.
        var deadline = DateTime.UtcNow.AddSeconds(seconds);
        while (!condition())
        {
            if (DateTime.UtcNow > deadline)
                throw new TimeoutException($"the promo scene did not get there in {seconds} s; served {string.Join(", ", Server.Served)}; log:\n{string.Join("\n", Engine.Log.Lines.TakeLast(20).Select(l => l.Text))}");
            Game.Step();
            // Checked again right after the step, so the pause is skipped once the condition
            // holds.
            if (!condition()) Thread.Sleep(2);
        }
    }

    /// Steps until nothing is on its way any more.
    public void StepUntilQuiet()
    {
        // One frame runs first, so that work which only begins on the next frame is counted;
        // without it the wait could end at once with nothing started.
        Game.Step();
        // Both counts matter: a routine may still be running while no request is pending.
        StepUntil(() => Engine.Web.PendingCount == 0 && Engine.Routines.Count == 0);
    }

    public void Dispose()
    {
        // Game is null if Start was not called. The game goes before the server it may still be
        // asking for files.
        Game?.Dispose();
        Server.Dispose();
    }
}
