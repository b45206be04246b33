using System.Numerics;
using Tovasko.Runtime;
using Tovasko.Runtime.Rendering;

namespace Tovasko.Game.Match3;

// The board by keyboard and pad: the arrows move a cursor from cell to cell, Confirm selects the
// piece under it and, on a side neighbour of the selection, swaps the two, as taps would.
public sealed partial class GameSceneController
{
    public SceneObject? cursor;          // shown on the cursor's cell once a key moves it
    Vector2 cursorCell;
    bool cursorShown;

    void ProcessKeys()
    {
        if (board is null) return;
        var move = Vector2.Zero;
        if (Input.WentDown("Left")) move.X -= 1;
        if (Input.WentDown("Right")) move.X += 1;
        if (Input.WentDown("Down")) move.Y -= 1;
        if (Input.WentDown("Up")) move.Y += 1;
        var confirm = Input.WentDown("Confirm");
        if (Input.Pointer.Down) ShowCursor(false);
        if (move == Vector2.Zero && !confirm) return;

        if (!cursorShown) ShowCursor(true);
        else cursorCell = Vector2.Clamp(cursorCell + move, Vector2.Zero, new Vector2(board.GetLength(0) - 1, board.GetLength(1) - 1));
        PlaceCursor();
        if (!confirm || IsSwapping) return;
        var piece = board[(int)cursorCell.X, (int)cursorCell.Y];
        if (Usable(piece)) Tap(piece);
    }

    void ShowCursor(bool shown)
    {
        cursorShown = shown;
        if (cursor.Alive()) cursor.SetActive(shown);
    }

    void PlaceCursor()
    {
        if (!cursor.Alive()) return;
        cursor.Transform.LocalPosition = new Vector3(
            pieceSpacing * (cursorCell.X - 0.5f * boardWidth + 0.5f),
            pieceSpacing * (cursorCell.Y - 0.5f * boardheight + 0.5f),
            0);
    }
}
