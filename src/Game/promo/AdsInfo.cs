namespace Tovasko.Game.Promo;

/// One game of the feed, read by exact member names (the feed spells "Hight").
public sealed class AdsInfo
{
    public string GameName = "";
    public int BubbleWidth = 128;   // pixels of the bubble picture used, from its lower-left corner
    public int BubbleHight = 128;
    public string BubbleUrl = "";
    public int ImgWidth = 128;      // pixels of the game picture used
    public int ImgHight = 128;
    public string ImgUrl = "";
    public string GameUrl = "";     // opened when the player taps the game
}
