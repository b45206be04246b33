using System.Collections;
using System.Numerics;
using Tovasko.Runtime;

namespace Tovasko.Game.Match3;

// The swap: exchange, test, remove or swap back, drop, refill, and the game-over test.
public sealed partial class GameSceneController
{
    const float SwapSeconds = 0.5f;
    const float SwapBackSeconds = 0.3f;
    const float ShrinkSeconds = 0.3f;
    const float FallSeconds = 0.3f;
    const float SettleSeconds = 1f;
    const float RowDelaySeconds = 0.1f;
    const float DropInHeight = 10;
    const int PointsPerPiece = 100;

    /// Swaps the two pieces and plays out what follows; not while another swap is playing out.
    public void AttemptMatch(Piece piece1, Piece piece2)
    {
        if (IsSwapping) return;
        swaps.Add(StartRoutine(AttemptMatchRoutine(piece1, piece2)));
    }

    /// A piece that is gone, matched or not in its cell is left alone: the routine ends at once.

    public IEnumerator AttemptMatchRoutine(Piece piece1, Piece piece2)
    {
        if (board is null || !OnBoard(piece1) || !OnBoard(piece2)) yield break;
        Tweens.Stop(piece1.SceneObject);
        Tweens.Stop(piece2.SceneObject);
        piece1.Transform.LocalScale = RestScale;
        piece2.Transform.LocalScale = RestScale;

        var cell1 = piece1.coordinates;
        var cell2 = piece2.coordinates;
        var place1 = piece1.Transform.Position;
        var place2 = piece2.Transform.Position;
        Tweens.MoveTo(piece1.SceneObject, place2, SwapSeconds);
        Tweens.MoveTo(piece2.SceneObject, place1, SwapSeconds);
        Put(piece1, cell2);
        Put(piece2, cell1);
        yield return new WaitSeconds(SwapSeconds);

        var run = CheckMatch(piece1);
        if (run.Count == 0) run = CheckMatch(piece2);
        if (run.Count >= 3)
        {
            foreach (var piece in run)
            {
                piece.destroyed = true;
                score += PointsPerPiece;
                Tweens.ScaleTo(piece.SceneObject, Vector3.Zero, ShrinkSeconds);
            }
            yield return new WaitSeconds(ShrinkSeconds);
            DropPieces();
            AddPieces();
            yield return new WaitSeconds(SettleSeconds);
        }
        else
        {
            Tweens.MoveTo(piece1.SceneObject, place1, SwapBackSeconds);
            Tweens.MoveTo(piece2.SceneObject, place2, SwapBackSeconds);
            Put(piece1, cell1);
            Put(piece2, cell2);
            yield return new WaitSeconds(SettleSeconds);
        }
        CheckGameOver();
    }

    /// Gives the piece a cell and stores it there.
    void Put(Piece piece, Vector2 cell)
    {
        piece.coordinates = cell;
        board![(int)cell.X, (int)cell.Y] = piece;
    }

    /// Lets the live pieces of each column fall into the gaps below them, keeping their order;
    /// the removed pieces end up at the top of their column.
    public void DropPieces()
    {
        if (board is null) return;
        int width = board.GetLength(0), height = board.GetLength(1);
        for (var y = 0; y < height; y++)
            for (var x = 0; x < width; x++)
            {
                var gone = board[x, y];
                if (!gone.destroyed) continue;
                for (var k = y + 1; k < height; k++)
                {
                    var live = board[x, k];
                    if (live.destroyed) continue;
                    (gone.coordinates, live.coordinates) = (live.coordinates, gone.coordinates);
                    var livePlace = live.Transform.Position;
                    Tweens.MoveTo(live.SceneObject, gone.Transform.Position, FallSeconds);
                    gone.Transform.Position = livePlace;
                    board[x, y] = live;
                    board[x, k] = gone;
                    break;
                }
            }
    }

    /// Replaces each removed piece by a new one that drops in from above; each refilled row
    /// starts a little after the one below it.
    public void AddPieces()
    {
        if (board is null || pieceTemplate is null) return;
        int width = board.GetLength(0), height = board.GetLength(1);
        var container = Container;
        int? firstRow = null;
        for (var y = 0; y < height; y++)
            for (var x = 0; x < width; x++)
            {
                var old = board[x, y];
                if (!old.destroyed) continue;
                firstRow ??= y;
                var place = old.Transform.Position;
                var obj = Instantiate(pieceTemplate, container);
                obj.Transform.Position = new Vector3(place.X, DropInHeight, 0);
                Tweens.MoveTo(obj, place, FallSeconds).After((y - firstRow.Value) * RowDelaySeconds);
                var piece = obj.GetComponent<Piece>()!;
                piece.coordinates = old.coordinates;
                board[x, y] = piece;
                Destroy(old.SceneObject);
            }
    }
}
