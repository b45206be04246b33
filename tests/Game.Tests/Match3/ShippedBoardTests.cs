/*
 * Runs the real Match3 scene inside a ShippedGame and checks its layout and both ways of playing
 * it, pointer and keys. Each test loads the scene, steps two frames, sends input through the
 * engine and steps again so that the board can react. The selection is read by the name
 * "selectedPiece", so renaming that member breaks these tests.
 */
using Tovasko.Game.Match3;
using Tovasko.Game.Tests.TestSupport;
using Tovasko.Runtime;
using Tovasko.Runtime.Rendering;

namespace Tovasko.Game.Tests.Match3;

/// The shipped Match3 scene, loaded the way `--scene Match3` loads it.
public sealed class ShippedBoardTests : IDisposable
{
    /// <summary>
    /// The constant seed keeps the distinct-colour check below from varying between runs.
    /// </summary>
    readonly ShippedGame _game = new(seed: 5);

    public void Dispose() => _game.Dispose();

    [Fact]
    public void The_scene_lays_out_six_by_six_gems_each_showing_the_gem_of_its_colour_and_a_tap_selects_one()
    {
        _game.Engine.LoadFirstScene(new IndexOrName(null, "Match3"));
        _game.Step(2);

        var level = _game.Engine.FindByName("Level")!;
        var pieces = level.Transform.Children.Select(c => c.SceneObject.GetComponent<Piece>()!).ToList();
        Assert.Equal(36, pieces.Count);
        // Ties colour to picture: a piece with index 3 must show match3/gems/3.
        Assert.All(pieces, p => Assert.Equal($"match3/gems/{p.index}", p.GetComponent<SpriteRenderer>()!.Sprite!.Name));
        Assert.True(pieces.Select(p => p.index).Distinct().Count() >= 5);
        Assert.DoesNotContain(_game.Engine.Log.Lines, l => l.Kind == LogKind.Error);

        var board = _game.Engine.FindFirst<GameSceneController>()!;
        var camera = _game.Engine.FindByName("Main Camera")!.GetComponent<Camera>()!;
        // Since 14 = 2 * 6 + 2, this is an inner cell if the children are laid out in sixes.
        var piece = pieces[14];
        var at = camera.WorldToScreen(piece.Transform.Position);
        Assert.InRange(at.X, 0, Camera.PixelWidth);
        Assert.InRange(at.Y, 0, Camera.PixelHeight);
        _game.Engine.Input.Click(at.X, at.Y);
        _game.Step();

        Assert.Same(piece, board.Get<Piece?>("selectedPiece"));
    }

    [Fact]
    public void The_arrows_move_a_cursor_and_Confirm_selects_then_swaps_with_a_side_neighbour()
    {
        _game.Engine.LoadFirstScene(new IndexOrName(null, "Match3"));
        _game.Step(2);
        var board = _game.Engine.FindFirst<GameSceneController>()!;
        var input = _game.Engine.Input;
        // One frame per press, so that two presses never fall into the same frame.
        void Tap(string control) { input.Tap(control); _game.Step(); }

        // With the two presses below, the cursor goes (0,0), (1,0), (1,1).
        Tap("Right");                                   // shows the cursor on the bottom-left cell
        var cursor = _game.Engine.FindByName("Cursor")!;
        Tap("Right");
        Tap("Up");
        Tap("Confirm");
        var selected = board.Get<Piece?>("selectedPiece")!;
        Assert.Equal(new System.Numerics.Vector2(1, 1), selected.coordinates);
        Assert.Equal(selected.Transform.Position.X, cursor.Transform.Position.X, 3);

        Tap("Right");
        Tap("Confirm");
        Assert.Null(board.Get<Piece?>("selectedPiece"));
        // The swap is still running here, yet the piece already carries its new coordinates: they
        // change at the start, not when the movement ends.
        Assert.True(board.IsSwapping);
        Assert.Equal(new System.Numerics.Vector2(2, 1), selected.coordinates);
    }
}
