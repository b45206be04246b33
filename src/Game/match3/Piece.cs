using System.Numerics;
using Tovasko.Runtime;
using Tovasko.Runtime.Graphics;
using Tovasko.Runtime.Rendering;

namespace Tovasko.Game.Match3;

#pragma warning disable CS0649 // set by level data

/// One coloured piece of the match-three board. It draws its colour at its first frame; until
/// then it keeps the template's tint and colour 0. The board keeps `coordinates` in step with the
/// cell it stands in.
public sealed class Piece : Component
{
    [Field] Color[] colors =
    [
        Color.FromBytes(255, 0, 0),      // red
        Color.FromBytes(0, 0, 255),      // blue
        Color.FromBytes(0, 255, 0),      // green
        Color.FromBytes(255, 255, 255),  // white
        Color.FromBytes(255, 235, 4),    // yellow
        Color.FromBytes(255, 0, 255),    // magenta
    ];
    SpriteRenderer? sprite;

    /// The colour: an index into the palette. Pieces match when it is equal.
    public int index;

    /// The cell (column, row) this piece stands for; always whole numbers.
    public Vector2 coordinates;

    /// Matched, and waiting to be replaced by a new piece.
    public bool destroyed;

    /// Optional: a picture per colour, so colours differ in shape too, not only in tint.
    public List<Sprite> gemSprites = [];

    protected override void Start()
    {
        sprite = GetComponent<SpriteRenderer>();
        if (colors is not { Length: > 0 })
        {
            Log.Error($"Piece on '{Name}' has no colours; it stays colour 0.");
            index = 0;
            return;
        }
        index = Random.Next(colors.Length);
        if (sprite is null) return;
        if (index < gemSprites.Count && gemSprites[index] is { } look) sprite.Sprite = look;
        sprite.Color = colors[index];
    }

    /// True for the four cells that share a side with this one; not for diagonals or itself.
    public bool IsNeighbour(Piece otherPiece) =>
        MathF.Abs(coordinates.X - otherPiece.coordinates.X) + MathF.Abs(coordinates.Y - otherPiece.coordinates.Y) == 1;
}
