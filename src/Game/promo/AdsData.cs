/*
 * Carries one game's name, address, sprites and picture sizes as plain mutable fields, stored
 * without any checks.
 */
using Tovasko.Runtime.Graphics;

namespace Tovasko.Game.Promo;

/// A feed entry whose two pictures have arrived.
public sealed class AdsData
{
    public string GameName = "";
    public int BubbleWidth = 128;
    public int BubbleHight = 128;
    public Sprite? BubbleImg;
    public int ImgWidth = 128;
    public int ImgHight = 128;
    public Sprite? GameImg;
    public string GameUrl = "";

    /// <summary>
    /// Both sprites stay null here, so readers must allow for that.
    /// </summary>
    public AdsData() { }

    /// <summary>
    /// Bubble and game picture arguments have matching types, so swapping the two groups still
    /// compiles.
    /// </summary>
    public AdsData(string gameName, int bubbleWidth, int bubbleHight, Sprite bubbleImg, int imgWidth, int imgHight, Sprite gameImg, string gameUrl)
    {
        GameName = gameName;
        BubbleWidth = bubbleWidth;
        BubbleHight = bubbleHight;
        BubbleImg = bubbleImg;
        ImgWidth = imgWidth;
        ImgHight = imgHight;
        GameImg = gameImg;
        GameUrl = gameUrl;
    }
}
