using Tovasko.Runtime;

namespace Tovasko.Game.Match3;

// Finding lines, and whether any swap is left that would make one.
public sealed partial class GameSceneController
{
    /// The run of three or more that the piece's row makes, else its column's, else nothing.
    /// Once the scan has passed the piece, a later run of its colour along the same line counts
    /// too, even without the piece in it.
    public List<Piece> CheckMatch(Piece piece)
    {
        var run = new List<Piece>();
        if (board is null || piece is null) return run;
        int width = board.GetLength(0), height = board.GetLength(1);
        var px = (int)piece.coordinates.X;
        var py = (int)piece.coordinates.Y;
        if (px < 0 || py < 0 || px >= width || py >= height) return run;
        var colour = piece.index;

        var passed = false;
        for (var x = 0; x < width; x++)
            if (Scan(board[x, py], piece, colour, run, ref passed)) return run;
        if (run.Count >= 3) return run;

        run.Clear();
        passed = false;
        for (var y = 0; y < height; y++)
            if (Scan(board[px, y], piece, colour, run, ref passed)) return run;
        if (run.Count >= 3) return run;

        run.Clear();
        return run;
    }

    /// One cell of a scan; true when the run so far is the answer.
    static bool Scan(Piece? cell, Piece piece, int colour, List<Piece> run, ref bool passed)
    {
        if (cell is { destroyed: false } && cell.index == colour)
        {
            run.Add(cell);
            if (cell == piece) passed = true;
            return false;
        }
        if (passed && run.Count >= 3) return true;
        run.Clear();
        return false;
    }

    /// Tries every swap of side neighbours without showing it, and logs the game-over line when
    /// none of them would make a line.
    public void CheckGameOver()
    {
        if (board is null) return;
        int width = board.GetLength(0), height = board.GetLength(1);
        var moves = 0;
        for (var y = 0; y < height; y++)
            for (var x = 0; x < width; x++)
            {
                var p = board[x, y];
                if (x < width - 1 && WouldMatch(p, board[x + 1, y])) moves++;
                if (y < height - 1 && WouldMatch(p, board[x, y + 1])) moves++;
            }
        if (moves == 0) OnGameOver();
    }

    bool WouldMatch(Piece p, Piece q)
    {
        var cellP = p.coordinates;
        var cellQ = q.coordinates;
        Put(p, cellQ);
        Put(q, cellP);
        var match = CheckMatch(p).Count >= 3 || CheckMatch(q).Count >= 3;
        Put(p, cellP);
        Put(q, cellQ);
        return match;
    }

    public void OnGameOver() => Log.Info(GameOverLine);
}
