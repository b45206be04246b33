namespace Tovasko.Game.Tests.Player;

/// Level 1 played from the command line with a script: the run ends where the script leads.
public class LevelOneRunTests : IDisposable
{
    readonly LevelOneRun _run = new();

    public void Dispose() => _run.Dispose();

    [Fact]
    public void Lava_reloads_the_level_due_a_resurrection_that_plays_when_the_title_card_has_gone()
    {
        // Reloaded, its title card still up.
        var (scene, settings, _, log) = _run.Run("level1-death.txt", 1150);
        Assert.Equal(LevelOneRun.Level1, scene);
        Assert.Contains("Analytics: progression Fail Level 1", log);
        Assert.Equal(2, log.Split('\n').Count(l => l.TrimEnd() == "Level Start: 1"));
        Assert.Equal(0, settings["Ressurection"]);
        Assert.InRange(settings["Health"], 1, 5);

        // The title card has gone: the resurrection animation played and marked itself done.
        (scene, settings, _, _) = _run.Run("level1-death.txt", 1400);
        Assert.Equal(LevelOneRun.Level1, scene);
        Assert.Equal(1, settings["Ressurection"]);
    }

    [Fact]
    public void The_scripted_run_masks_the_virus_rides_the_lift_and_reaches_the_next_level()
    {
        var (scene, settings, file, log) = _run.Run("level1-complete.txt", 2360);

        Assert.Equal(3, scene);
        Assert.Equal(2, file["levelAt"]);
        Assert.False(settings.ContainsKey("Ressurection"));
        Assert.Contains("NUM OF MASK: 1", log);
        Assert.Contains("MAskReachedTrue", log);
        Assert.Contains("Analytics: progression Complete Level 1", log);
        Assert.DoesNotContain("progression Fail", log);
    }
}
