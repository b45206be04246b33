using Tovasko.Runtime;

namespace Tovasko.Game.Core;

/// The play time of the level being played, in game time from the end of its title card to the
/// lift. A death reloads the level without stopping the run: the time goes on from where it was
/// at the next card's end and the death is counted. Any other load of a level starts a new run.
/// Finishes and deaths go to the level records in the data folder.
public sealed class LevelClock : IEngineModule
{
    readonly Engine _engine;
    bool _running;

    LevelClock(Engine engine)
    {
        _engine = engine;
        Records = new LevelRecords(engine.Options.DataDirectory, engine.Log);
    }

    /// The engine's clock, made on first use.
    public static LevelClock Of(Engine engine) => engine.GetModule<LevelClock>() ?? Add(engine);

    // Apart, so the lookup every frame makes no closure.
    static LevelClock Add(Engine engine) => engine.GetOrAddModule(() => new LevelClock(engine));

    /// The clock when one was made; a report must not make one.
    public static LevelClock? Find(Engine engine) => engine.GetModule<LevelClock>();

    public LevelRecords Records { get; }

    /// Build index of the level whose run this is; -1 before any.
    public int Level { get; private set; } = -1;

    /// Game seconds of the run so far.
    public double Elapsed { get; private set; }

    /// Deaths in this run.
    public int Deaths { get; private set; }

    public bool Running => _running;

    /// The title card handed over to play.
    public void CardEnded()
    {
        var index = _engine.Scenes.CurrentIndex;
        if (index != Level || !DeathReload.Of(_engine).IsCurrent(_engine))
        {
            Level = index;
            Elapsed = 0;
            Deaths = 0;
        }
        _running = true;
    }

    /// The player died; the death reload that follows carries the run on.
    public void PlayerDied()
    {
        if (!_running || _engine.Scenes.CurrentIndex != Level) return;
        Deaths++;
        Records.Change(Level, _engine.Scenes.CurrentName, r => r.Deaths++);
    }

    /// The player left by the lift: the run ends and is kept. Null when no run was going.
    public LevelFinish? Finish()
    {
        if (!_running || _engine.Scenes.CurrentIndex != Level) return null;
        _running = false;
        var seconds = Math.Round(Elapsed, 2);
        var previous = Records.Find(Level)?.Best;
        var newBest = false;
        Records.Change(Level, _engine.Scenes.CurrentName, r => newBest = r.AddFinish(seconds));
        _engine.Log.Info($"Level {_engine.Scenes.CurrentName} finished in {Timer.Format((float)seconds)}{(newBest ? " (new best)" : "")}, {Deaths} death{(Deaths == 1 ? "" : "s")}");
        return new LevelFinish(seconds, newBest, previous, Deaths);
    }

    // The run pauses from a load until the next card ends (a death reload) or for good.
    void IEngineModule.SceneLoaded(Engine engine, Scene scene) => _running = false;

    // At the frame's start, so that the HUD and the lift read a time that includes this frame.
    void IEngineModule.Input(Engine engine)
    {
        if (_running) Elapsed += engine.Time.FrameDeltaTime;
    }
}

/// A finished run: its time in seconds (to hundredths), whether it is the level's new best, the
/// best before it, and the deaths on the way.
public sealed record LevelFinish(double Seconds, bool NewBest, double? PreviousBest, int Deaths);
