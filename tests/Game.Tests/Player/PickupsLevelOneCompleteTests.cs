/*
 * Plays the input script level1-complete.txt through LevelOneRun and checks the scene, stored
 * values and log it ends with, from the mask pickup to the completed level.
 */
namespace Tovasko.Game.Tests.Player;

public class PickupsLevelOneCompleteTests : IDisposable
{
    readonly LevelOneRun _run = new();

    public void Dispose() => _run.Dispose();

    [Fact]
    public void The_scripted_run_masks_the_virus_rides_the_lift_and_reaches_the_next_level()
    {
        var (scene, settings, file, log) = _run.Run("level1-complete.txt", 2360);

        Assert.Equal(3, scene);
        // The stored value is the index of the level just finished, one below the scene now open.
        Assert.Equal(2, file["levelAt"]);
        Assert.False(settings.ContainsKey("Ressurection"));
        Assert.Contains("NUM OF MASK: 1", log);
        Assert.Contains("MAskReachedTrue", log);
        Assert.Contains("Analytics: progression Complete Level 1", log);
        Assert.DoesNotContain("progression Fail", log);
    }
}
