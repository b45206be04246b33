using System.Numerics;
using Tovasko.Game.Match3;
using Tovasko.Game.Tests.TestSupport;
using Tovasko.Runtime;
using Tovasko.Runtime.Physics;
using Tovasko.Runtime.Rendering;

namespace Tovasko.Game.Tests.Match3;

/// A board built in code: a camera at the origin, the container, a box without a piece at
/// (0, 6) to tap, and pieces made like the shipped template (half scale, a 2-unit box).
/// Colours are written as letters, top row first: R B G W Y M are colours 0 to 5.
public sealed class Match3Stage : IDisposable
{
    public const string Letters = "RBGWYM";

    /// No swap anywhere makes a line: every diagonal holds one colour.
    public static readonly string[] NoMove = ["MRBGWY", "YMRBGW", "WYMRBG", "GWYMRB", "BGWYMR", "RBGWYM"];

    readonly HeadlessHost _host;

    public Match3Stage(int seed = 1, int width = 6, int height = 6, float spacing = 1.4f, Vector3? containerAt = null)
    {
        _host = GameHost.Headless(new BuildList().Add(0, "Match3", e =>
        {
            var camera = e.CreateObject("Main Camera");
            camera.Tag = Camera.MainCameraTag;
            camera.Transform.Position = new Vector3(0, 0, -10);
            Camera = camera.AddComponent<Camera>();
            Container = e.CreateObject("Level").Transform;
            Container.Position = containerAt ?? Vector3.Zero;
            var sign = e.CreateObject("Sign");
            sign.Transform.Position = new Vector3(0, 6, 0);
            sign.AddComponent<BoxCollider>();
            Board = e.CreateObject("Board").AddComponent<GameSceneController>();
            Board.boardWidth = width;
            Board.boardheight = height;
            Board.pieceSpacing = spacing;
            Board.gameCamera = Camera;
            Board.levelContainer = Container;
            Board.pieceTemplate = PieceTemplate();
        }), HeadlessHost.ForTests(seed: seed));
        _host.Load(0);
        _host.Step(2); // the board builds, then its pieces draw their colours
    }

    public Engine Engine => _host.Engine;
    public Camera Camera { get; private set; } = null!;
    public Transform Container { get; private set; } = null!;
    public GameSceneController Board { get; private set; } = null!;

    public Piece[,] Cells => Board.Get<Piece[,]>("board");
    public int Score => Board.Get<int>("score");
    public Piece? Selected => Board.Get<Piece?>("selectedPiece");
    public Piece this[int x, int y] => Cells[x, y];

    public int GameOverLines => Engine.Log.Lines.Count(l => l.Text == GameSceneController.GameOverLine);

    public static SceneObject PieceTemplate()
    {
        var t = new SceneObject("Piece");
        t.Transform.LocalScale = new Vector3(0.5f);
        t.AddComponent<SpriteRenderer>();
        t.AddComponent<BoxCollider>().Size = new Vector2(2, 2);
        t.AddComponent<Piece>();
        return t;
    }

    /// Gives the pieces the colours of the rows, top row first.
    public Match3Stage Paint(params string[] rows)
    {
        var cells = Cells;
        Assert.Equal(cells.GetLength(1), rows.Length);
        for (var r = 0; r < rows.Length; r++)
            for (var x = 0; x < rows[r].Length; x++)
                cells[x, rows.Length - 1 - r].index = Letters.IndexOf(rows[r][x]);
        return this;
    }

    /// The colours as rows, top row first.
    public string[] Colours()
    {
        var cells = Cells;
        return Enumerable.Range(0, cells.GetLength(1)).Reverse()
            .Select(y => string.Concat(Enumerable.Range(0, cells.GetLength(0)).Select(x => Letters[cells[x, y].index])))
            .ToArray();
    }

    /// Where the cell's centre is in the world.
    public Vector3 CellPlace(int x, int y) =>
        Container.Position + new Vector3(Board.pieceSpacing * (x - 0.5f * Board.boardWidth + 0.5f), Board.pieceSpacing * (y - 0.5f * Board.boardheight + 0.5f), 0);

    /// A pointer press and release over a world point, then a frame.
    public void TapAt(Vector3 world)
    {
        var p = Camera.WorldToScreen(world);
        Engine.Input.Click(p.X, p.Y);
        Step();
    }

    public void Tap(int x, int y) => TapAt(this[x, y].Transform.Position);

    /// Two taps: select, then swap with the neighbour.
    public void Swap(int x1, int y1, int x2, int y2)
    {
        Tap(x1, y1);
        Tap(x2, y2);
    }

    public void Step(int frames = 1) => _host.Step(frames);

    public void StepSeconds(float seconds) => _host.StepSeconds(seconds);

    /// Every cell holds a live piece whose coordinates name that cell.
    public void AssertConsistent()
    {
        var cells = Cells;
        for (var x = 0; x < cells.GetLength(0); x++)
            for (var y = 0; y < cells.GetLength(1); y++)
            {
                Assert.True(cells[x, y].Alive(), $"cell {x},{y} holds a destroyed piece");
                Assert.Equal(new Vector2(x, y), cells[x, y].coordinates);
            }
    }

    public void Dispose() => _host.Dispose();
}
