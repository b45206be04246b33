using System.Numerics;
using Tovasko.Game.Enemies;
using Tovasko.Game.Player;
using Tovasko.Game.Tests.TestSupport;
using Tovasko.Runtime;
using Tovasko.Runtime.Audio;
using Tovasko.Runtime.Physics;

namespace Tovasko.Game.Tests.Flow;

/// The shipped level 1 as a player meets it: its viruses keep to their stretches, and the HUD's
/// effects switch reaches every sound the level plays but the music.
public sealed class LevelOneContentTests : IDisposable
{
    const int Level1 = 2;
    readonly ShippedGame _game = new(seed: 7);

    public void Dispose() => _game.Dispose();

    Engine Engine => _game.Engine;

    [Fact]
    public void Every_virus_walks_its_stretch_on_the_ground_and_turns_at_a_block_at_both_ends()
    {
        _game.Load(Level1);
        _game.Step();
        var viruses = Engine.FindAll<EnemyAI>().ToList();
        Assert.True(viruses.Count >= 3, $"only {viruses.Count} viruses");
        _game.StepSeconds(5);   // the title card has gone, and the dropping one has landed

        var low = viruses.ToDictionary(v => v, v => v.Transform.Position.X);
        var high = viruses.ToDictionary(v => v, v => v.Transform.Position.X);
        for (var frame = 0; frame < 30 * 60; frame++)
        {
            _game.Step();
            foreach (var v in viruses)
            {
                var p = v.Transform.Position;
                Assert.InRange(p.Y, 2.2f, 2.6f);   // on the ground, the player's height
                low[v] = MathF.Min(low[v], p.X);
                high[v] = MathF.Max(high[v], p.X);
            }
        }

        // Each one walked its stretch out, and just past either end there is a block.
        var blocks = LayerMask.FromNames(Engine, "Ground", "Wall");
        foreach (var v in viruses)
        {
            Assert.True(high[v] - low[v] > 6, $"{v.Name} only walked from {low[v]} to {high[v]}");
            var y = v.Transform.Position.Y;
            Assert.NotNull(Engine.Physics.RayCast(new Vector2(low[v], y), -Vector2.UnitX, 1.5f, blocks));
            Assert.NotNull(Engine.Physics.RayCast(new Vector2(high[v], y), Vector2.UnitX, 1.5f, blocks));
        }
    }

    [Fact]
    public void The_effects_switch_mutes_the_player_its_feet_the_key_and_the_lift_but_not_the_music()
    {
        _game.Load(Level1);
        Assert.True(_game.StepUntil(() => Engine.FindFirst<InGameUI>() is not null, 600), "the HUD never came");
        var ui = Engine.FindFirst<InGameUI>()!;
        var player = Engine.FindFirst<PlayerController>()!.SceneObject;
        AudioSource Source(SceneObject? o) => Assert.IsType<AudioSource>(o?.GetComponent<AudioSource>());
        var effects = new[]
        {
            Source(player), Source(player.Transform.GetChild(0).SceneObject),
            Source(Engine.FindByName("Key")), Source(Engine.FindByName("Lift")),
        };
        var music = Source(Engine.FindByName("GameManager"));

        ui.SFXOff();
        Assert.All(effects, s => Assert.True(s.Mute));
        Assert.False(music.Mute);

        ui.SFXOn();
        Assert.All(effects, s => Assert.False(s.Mute));
    }
}
