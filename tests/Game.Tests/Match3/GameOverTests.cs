namespace Tovasko.Game.Tests.Match3;

/// The test after each swap for whether any swap is left that would make a line.
public sealed class GameOverTests
{
    // The no-move board with one G moved into row 1: swapping (2, 0) and (2, 1) makes G G G.
    static readonly string[] OneMove = ["MRBGWY", "YMRBGW", "WYMRBG", "GWYMRB", "GGWYMR", "RBGWYM"];

    [Fact]
    public void With_no_move_left_each_finished_swap_logs_the_line_once_and_the_board_plays_on()
    {
        using var stage = new Match3Stage();
        stage.Paint(Match3Stage.NoMove);
        stage.Swap(4, 5, 5, 5);
        stage.StepSeconds(1.4f);
        Assert.Equal(0, stage.GameOverLines);     // the test comes 1.5 s after a failed swap
        stage.StepSeconds(0.2f);
        Assert.Equal(1, stage.GameOverLines);
        stage.StepSeconds(2);
        Assert.Equal(1, stage.GameOverLines);

        stage.Swap(0, 0, 0, 1);
        stage.StepSeconds(1.6f);

        Assert.Equal(2, stage.GameOverLines);
        Assert.Equal(Match3Stage.NoMove, stage.Colours());   // the trial swaps leave nothing moved
        stage.AssertConsistent();
    }

    [Fact]
    public void One_move_left_anywhere_is_enough_to_keep_the_game_going()
    {
        using var stage = new Match3Stage();
        stage.Paint(OneMove);
        stage.Swap(4, 5, 5, 5);
        stage.StepSeconds(2);

        Assert.Equal(0, stage.GameOverLines);
        Assert.Equal(OneMove, stage.Colours());
        stage.AssertConsistent();
    }

    [Fact]
    public void The_test_also_follows_a_swap_that_made_a_line()
    {
        // R R B over an R: the swap takes the row, and whatever drops in, the board is tested.
        using var stage = new Match3Stage();
        stage.Paint(["MRBGWY", "YMRBGW", "WYMRBG", "GWYMRB", "BGRYMR", "RRBWYM"]);
        stage.Swap(2, 1, 2, 0);
        stage.StepSeconds(1.5f);
        stage.Paint(Match3Stage.NoMove);      // the new pieces have drawn their colours: paint over them
        Assert.Equal(0, stage.GameOverLines);
        stage.StepSeconds(0.4f);             // 1.8 s after the swap

        Assert.Equal(1, stage.GameOverLines);
    }
}
