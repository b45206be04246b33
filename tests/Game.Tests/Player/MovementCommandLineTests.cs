/*
 * Runs the program as from the command line, with a scripted input on scene 2, and checks the exit
 * code, the log and the JSON report for the player's movement.
 */
using System.Text.Json;
using Tovasko.App;

namespace Tovasko.Game.Tests.Player;

public sealed class MovementCommandLineTests
{
    [Fact]
    public void A_scripted_headless_run_of_level_one_moves_the_player_right_and_up_and_reports_it()
    {
        // The scripts are found relative to the checkout, taken to be the parent of the default
        // content directory.
        var repo = Directory.GetParent(GameSetup.DefaultContentDirectory())!.FullName;
        var dir = Path.Combine(Path.GetTempPath(), "tovasko-game-tests", Guid.NewGuid().ToString("N"));
        var report = Path.Combine(dir, "report.json");
        try
        {
            var code = Program.Run(AppOptions.Parse([
                "--headless", "--scene", "2", "--frames", "300",
                "--input", Path.Combine(repo, "tests", "scripts", "level1-run-jump.txt"),
                "--data-dir", dir, "--report", report]));

            Assert.Equal(0, code);
            // Matches a whole line, not a part of one.
            Assert.Contains("Level Start: 1", File.ReadAllLines(Path.Combine(dir, "log.txt")));
            using var json = JsonDocument.Parse(File.ReadAllText(report));
            var player = json.RootElement.GetProperty("player");
            // Each threshold lies more than a unit past the start, so slight settling does not
            // pass as movement.
            Assert.True(player.GetProperty("x").GetSingle() > 4, "the player did not run right from x = 3");
            Assert.True(player.GetProperty("y").GetSingle() > 4, "the player did not jump from y = 2.5");
            Assert.Equal(3, player.GetProperty("health").GetInt32());
        }
        finally
        {
            // Also covers a run that failed before creating the folder, since
            // DirectoryNotFoundException is an IOException; the test's own failure then stays
            // visible.
            try { Directory.Delete(dir, recursive: true); }
            catch (IOException) { }
        }
    }
}
