/*
 * Builds small boards in code and checks their layout, the colours the pieces draw, the pictures
 * they show and which cells count as neighbours. Most tests use Match3Stage, which has already
 * stepped the game far enough for the board to be laid out and coloured when its constructor
 * returns. The test for a missing template builds its own host instead, because the stage fills
 * that field in.
 */
using System.Numerics;
using Tovasko.Game.Match3;
using Tovasko.Game.Tests.TestSupport;
using Tovasko.Runtime;
using Tovasko.Runtime.Rendering;

namespace Tovasko.Game.Tests.Match3;

/// Laying out the board and colouring its pieces.
public sealed class BoardBuildTests
{
    [Fact]
    public void The_grid_is_centred_on_the_container_with_column_0_left_and_row_0_at_the_bottom()
    {
        using var stage = new Match3Stage(width: 5, height: 4, spacing: 2, containerAt: new Vector3(3, 1, 0));

        Assert.Equal(20, stage.Container.ChildCount);
        // A cell sits at spacing * (index - count / 2 + 0.5) on each axis. For column 0 of 5 that
        // is 2 * (0 - 2.5 + 0.5) = -4, and for row 0 of 4 it is 2 * (0 - 2 + 0.5) = -3.
        Assert.Equal(new Vector3(-4, -3, 0), stage[0, 0].Transform.LocalPosition);  // 5 columns: the left one at -2 spacings
        Assert.Equal(new Vector3(4, 3, 0), stage[4, 3].Transform.LocalPosition);
        // World position adds the container's: the cell's local (0, -1) on a container at (3, 1)
        // gives (3, 0).
        Assert.Equal(new Vector3(3 + 0, 1 - 1, 0), stage[2, 1].Transform.Position);
        Assert.Same(stage.Container, stage[2, 1].Transform.Parent);
        stage.AssertConsistent();
    }

    [Fact]
    public void Each_piece_draws_a_colour_of_the_six_and_is_tinted_with_it_and_one_seed_gives_one_board()
    {
        string[] colours;
        using (var stage = new Match3Stage(seed: 7))
        {
            colours = stage.Colours();
            // The order is the rule under test: a piece's index picks its tint here, just as it
            // picks its letter in Match3Stage.Letters.
            var palette = new[]
            {
                Color.FromBytes(255, 0, 0), Color.FromBytes(0, 0, 255), Color.FromBytes(0, 255, 0),
                Color.FromBytes(255, 255, 255), Color.FromBytes(255, 235, 4), Color.FromBytes(255, 0, 255),
            };
            foreach (var piece in stage.Cells)
                Assert.Equal(palette[piece.index], piece.GetComponent<SpriteRenderer>()!.Color);
            // Joins the rows into one string of 36 letters; five different ones are enough, as a
            // random draw may miss a colour.
            Assert.True(string.Concat(colours).Distinct().Count() >= 5, string.Join("/", colours));
        }
        using (var again = new Match3Stage(seed: 7)) Assert.Equal(colours, again.Colours());
        using (var other = new Match3Stage(seed: 8)) Assert.NotEqual(colours, other.Colours());
    }

    [Fact]
    public void A_piece_with_a_picture_per_colour_shows_the_picture_of_its_colour()
    {
        using var stage = new Match3Stage();
        // Six pictures side by side on one 96 by 16 sheet, so gem 3 starts at x = 48.
        var gems = Enumerable.Range(0, 6).Select(i => new Tovasko.Runtime.Graphics.Sprite($"gem{i}", new("gems", 96, 16), new(16 * i, 0, 16, 16))).ToList();
        var template = Match3Stage.PieceTemplate();
        template.GetComponent<Piece>()!.gemSprites = gems;
        var copy = stage.Engine.Instantiate(template).GetComponent<Piece>()!;
        // The copy draws its colour only once the game has stepped, and its index is random, so
        // the picture is compared with the list entry at that index.
        stage.Step();

        Assert.Same(gems[copy.index], copy.GetComponent<SpriteRenderer>()!.Sprite);
    }

    [Fact]
    public void Without_a_piece_template_the_board_says_so_and_ignores_taps()
    {
        using var host = GameHost.Headless(new BuildList().Add(0, "Empty", e =>
        {
            var camera = e.CreateObject("Main Camera");
            camera.Tag = Camera.MainCameraTag;
            camera.AddComponent<Camera>();
            e.CreateObject("Board").AddComponent<GameSceneController>();
        }));
        host.Load(0);
        host.Step(2);
        host.Engine.Input.Click(640, 360);
        host.Step(2);

        Assert.Contains(host.Engine.Log.Lines, l => l.Kind == LogKind.Error && l.Text.Contains("no piece template"));
    }

    [Theory]
    [InlineData(1, 0, true)]
    [InlineData(-1, 0, true)]
    [InlineData(0, 1, true)]
    [InlineData(0, -1, true)]
    [InlineData(1, 1, false)]
    [InlineData(-1, 1, false)]
    [InlineData(0, 0, false)]
    [InlineData(2, 0, false)]
    [InlineData(0, -2, false)]
    public void Neighbours_share_a_side(int dx, int dy, bool neighbours)
    {
        using var stage = new Match3Stage();
        // Two cells in from the corner of a 6 by 6 board, so offsets of up to 2 either way stay on
        // it.
        var a = stage[2, 2];
        var b = dx == 0 && dy == 0 ? a : stage[2 + dx, 2 + dy];

        Assert.Equal(neighbours, a.IsNeighbour(b));
        // Asked both ways round, since the answer must not depend on which piece is asked.
        Assert.Equal(neighbours, b.IsNeighbour(a));
    }
}
