using System.Numerics;
using Tovasko.Runtime;
using Tovasko.Runtime.Input;
using Tovasko.Runtime.Physics;
using Tovasko.Runtime.Rendering;
using Tovasko.Runtime.Tweens;

namespace Tovasko.Game.Match3;

#pragma warning disable CS0169 // set by level data only

/// The match-three board: a grid of pieces centred on the container. Tap a piece to select it,
/// tap a side neighbour to swap them; a line of three or more of one colour shrinks away, the
/// pieces above fall and new ones drop in, otherwise the pair swaps back. After each swap the
/// board logs a game-over line when no swap is left that would make a line. The score is only
/// counted.
public sealed partial class GameSceneController : Component
{
    public const string GameOverLine = "GAME OVER!!!!";

    /// The scale pieces rest at; a selected piece shows smaller.
    static readonly Vector3 RestScale = new(0.5f);
    static readonly Vector3 SelectedScale = new(1f / 3f);
    const float SelectSeconds = 0.2f;

    public int boardWidth = 6;
    public int boardheight = 6;
    public float pieceSpacing = 1.4f;
    public Camera? gameCamera;
    public Transform? levelContainer;
    public SceneObject? pieceTemplate;
    int score;
    bool gameover;
    Piece[,]? board;
    Piece? selectedPiece;

    // Kept: the engine's module accessors make a delegate on every call.
    InputSystem? input;
    PhysicsWorld? physics;
    TweenSystem? tweens;

    /// Swap routines started here. Taps wait for them: a second swap meanwhile could pick up a
    /// piece the first one is about to destroy.
    readonly List<Routine> swaps = [];

    InputSystem Input => input ??= Engine.Input;
    PhysicsWorld Physics => physics ??= Engine.Physics;
    TweenSystem Tweens => tweens ??= Engine.Tweens;

    Transform Container => levelContainer.Alive() ? levelContainer : Transform;

    protected override void Start() => BuildBoard();

    protected override void Update()
    {
        ProcessInput();
        ProcessKeys();
    }

    /// Fills the board with new pieces, row by row from the bottom, left to right.
    public void BuildBoard()
    {
        if (!CanMakePieces()) return;
        if (!levelContainer.Alive()) Log.Error($"GameSceneController on '{Name}' has no level container; the pieces go under the board itself.");
        var container = Container;
        board = new Piece[boardWidth, boardheight];
        for (var y = 0; y < boardheight; y++)
            for (var x = 0; x < boardWidth; x++)
            {
                var obj = Instantiate(pieceTemplate!, container);
                obj.Transform.LocalPosition = new Vector3(
                    pieceSpacing * (x - 0.5f * boardWidth + 0.5f),
                    pieceSpacing * (y - 0.5f * boardheight + 0.5f),
                    0);
                var piece = obj.GetComponent<Piece>()!;
                piece.coordinates = new Vector2(x, y);
                board[x, y] = piece;
            }
    }

    bool CanMakePieces()
    {
        if (boardWidth < 1 || boardheight < 1)
        {
            Log.Error($"GameSceneController on '{Name}': a board of {boardWidth} x {boardheight} cells has no room; no board is built.");
            return false;
        }
        if (pieceTemplate is null || pieceTemplate.GetComponent<Piece>() is null)
        {
            Log.Error($"GameSceneController on '{Name}' has no piece template with a Piece; no board is built.");
            return false;
        }
        return true;
    }

    /// Selects, deselects or swaps on the frame the pointer goes down over a piece of this board.
    public void ProcessInput()
    {
        if (!Input.Pointer.Down || IsSwapping || board is null) return;
        var camera = gameCamera.Alive() ? gameCamera : Engine.Rendering.MainCamera;
        if (camera is null) return;
        var world = camera.ScreenToWorld(Input.Pointer.Position);
        var hit = Physics.OverlapPoint(new Vector2(world.X, world.Y), LayerMask.Everything);
        if (hit?.GetComponent<Piece>() is not { } tapped || !OnBoard(tapped)) return;
        Tap(tapped);
    }

    /// A tap on a piece of this board, by the pointer or the keys: selects it, or swaps it with
    /// the selected side neighbour, or lets the selection go.
    void Tap(Piece tapped)
    {
        if (selectedPiece is null)
        {
            selectedPiece = tapped;
            Tweens.ScaleTo(tapped.SceneObject, SelectedScale, SelectSeconds);
            return;
        }
        var first = selectedPiece;
        selectedPiece = null;
        if (tapped == first || !first.IsNeighbour(tapped))
        {
            if (first.Alive()) Tweens.ScaleTo(first.SceneObject, RestScale, SelectSeconds);
            return;
        }
        AttemptMatch(first, tapped);
    }

    /// The piece stands in its own cell of this board (not another board's, not a replaced one).
    bool OnBoard(Piece piece)
    {
        if (board is null || !Usable(piece)) return false;
        var x = (int)piece.coordinates.X;
        var y = (int)piece.coordinates.Y;
        return x >= 0 && y >= 0 && x < board.GetLength(0) && y < board.GetLength(1) && board[x, y] == piece;
    }

    /// A swap is still playing out.
    public bool IsSwapping
    {
        get
        {
            swaps.RemoveAll(r => r.IsDone);
            return swaps.Count > 0;
        }
    }

    static bool Usable(Piece? piece) => piece is { IsDestroyed: false, IsDestroying: false, destroyed: false };
}
