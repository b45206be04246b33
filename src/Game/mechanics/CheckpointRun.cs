using System.Numerics;
using Tovasko.Game.Core;
using Tovasko.Game.Player;
using Tovasko.Runtime;

namespace Tovasko.Game.Mechanics;

/// What one run of a level has reached: the flags raised, the last one touched, and the key and
/// masks the player held there (and which masks it had picked up). It lives with the engine, in memory only: the death reload keeps
/// it, and every other load (leaving, finishing or restarting the level) forgets it. After a
/// kept reload, with the checkpoint assist on, the player starts at the last flag.
public sealed class CheckpointRun : IEngineModule
{
    readonly HashSet<string> _raised = [];
    readonly List<Vector3> _masksTaken = [];   // where the masks picked up before the last flag lay
    int _level = -1;             // build index of the level the run belongs to

    /// The engine's run, made on first use.
    public static CheckpointRun Of(Engine engine) => engine.GetOrAddModule(() => new CheckpointRun());

    /// Name of the flag touched last in this run; null before the first.
    public string? LastFlag { get; private set; }

    public bool KeyAtLastFlag { get; private set; }

    public int MasksAtLastFlag { get; private set; }

    public bool HasRaised(string flag) => _raised.Contains(flag);

    /// The player touched a flag with the key (or not), this many masks in hand, and the masks
    /// that lay at these places picked up.
    public void Reach(int level, string flag, bool hasKey, int masks, IEnumerable<Vector3> masksTaken)
    {
        if (level != _level) Forget();
        _level = level;
        _raised.Add(flag);
        LastFlag = flag;
        KeyAtLastFlag = hasKey;
        MasksAtLastFlag = masks;
        _masksTaken.Clear();
        _masksTaken.AddRange(masksTaken);
    }

    public void Forget()
    {
        _raised.Clear();
        _level = -1;
        LastFlag = null;
        KeyAtLastFlag = false;
        MasksAtLastFlag = 0;
        _masksTaken.Clear();
    }

    // Creation hooks have run and no start hook yet: the player can be moved before the cameras
    // and its own start see where it stands.
    void IEngineModule.SceneLoaded(Engine engine, Scene scene)
    {
        if (!DeathReload.Of(engine).IsCurrent(engine) || scene.BuildIndex != _level)
        {
            Forget();
            return;
        }
        if (engine.PlayerOptions.AssistCheckpoints && LastFlag is { } name) StartAtFlag(engine, name);
    }

    void StartAtFlag(Engine engine, string name)
    {
        var flag = engine.FindAll<Checkpoint>().Find(c => c.Name == name);
        if (flag is null)
        {
            engine.Log.Error($"The flag '{name}' reached before the death is not in level {_level} any more; the player starts at the start.");
            return;
        }
        if (engine.FindFirst<PlayerController>() is not { } player) return;
        player.StartAt(flag.SpawnPoint, KeyAtLastFlag, MasksAtLastFlag, _masksTaken);
        // The view opens on the player there, not on the level's start.
        foreach (var follow in engine.FindAll<CameraFollow>()) follow.StartOnTarget();
        foreach (var glide in engine.FindAll<MoveCameraUp>()) glide.Cancel();
    }
}
