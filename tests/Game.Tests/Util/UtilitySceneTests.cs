/*
 * Checks the Utility helpers that work on scene objects, sprites, materials and touch, all in
 * headless games. The hierarchy tests each build their own Tree, call a helper and look at the
 * objects, with a step in between where something is destroyed. The asset tests use a ShippedGame,
 * which has the real art. For touch, a TouchProbe component asks once per update and keeps the
 * answers, so a test can compare them frame by frame.
 */
using System.Numerics;
using Tovasko.Game.Tests.TestSupport;
using Tovasko.Game.Util;
using Tovasko.Runtime;
using Tovasko.Runtime.Physics;
using Tovasko.Runtime.Rendering;
using Tovasko.Runtime.UI;

namespace Tovasko.Game.Tests.Util;

public class UtilitySceneTests
{
    /// Root with children A (tagged "Enemy", with its own child A1 holding a UIText) and B
    /// (holding a UIText too); B starts switched off.
    sealed class Tree : IDisposable
    {
        public readonly TestGame Game;
        /// <summary>
        /// Filled by the scene callback, so they are null until the constructor has loaded scene 0.
        /// </summary>
        public SceneObject Root = null!, A = null!, A1 = null!, B = null!;

        public Tree()
        {
            Game = new TestGame(e =>
            {
                Root = e.CreateObject("Root");
                A = e.CreateObject("A", Root.Transform);
                A.Tag = "Enemy";
                A1 = e.CreateObject("A1", A.Transform);
                // A1 and B share this tag on purpose: a search that went below the direct children
                // would meet A1 before B.
                A1.Tag = "Player";
                A1.AddComponent<UIText>();
                B = e.CreateObject("B", Root.Transform);
                B.Tag = "Player";
                B.AddComponent<UIText>();
                // Switched off on its own account, so turning Root on would not be enough to bring
                // it back.
                B.SetActive(false);
            });
            Game.Load(0);
        }

        public void Dispose() => Game.Dispose();
    }

    [Fact]
    public void Switching_recursively_reaches_children_switched_off_on_their_own()
    {
        using var tree = new Tree();
        Utility.SetActiveRecursively(tree.Root, false);
        // ActiveSelf is the telling check here, since children of a switched-off root are inactive
        // in the hierarchy anyway. After switching on, ActiveInHierarchy is stricter: it needs the
        // object and its ancestors on.
        Assert.All(new[] { tree.Root, tree.A, tree.A1, tree.B }, o => Assert.False(o.ActiveSelf));

        Utility.SetActiveRecursively(tree.Root, true);
        Assert.All(new[] { tree.Root, tree.A, tree.A1, tree.B }, o => Assert.True(o.ActiveInHierarchy));
    }

    [Fact]
    public void A_tagged_child_is_found_among_direct_children_only()
    {
        using var tree = new Tree();
        Assert.Same(tree.A.Transform, Utility.GetChildObjectWithTag(tree.Root.Transform, "Enemy"));
        Assert.Same(tree.B.Transform, Utility.GetChildObjectWithTag(tree.Root.Transform, "Player"));
        // A1 carries the tag itself but has no children, so the starting object is not a
        // candidate.
        Assert.Null(Utility.GetChildObjectWithTag(tree.A1.Transform, "Player"));
        Assert.Null(Utility.GetChildObjectWithTag(tree.Root.Transform, "Lava"));
    }

    [Fact]
    public void A_component_is_searched_on_the_parent_then_depth_first_in_child_order()
    {
        using var tree = new Tree();
        Assert.True(Utility.GetChildObjectWithComponent<UIText>(tree.Root.Transform, out var found));
        // A is searched to the bottom before B is looked at, so A1 wins although B is nearer to
        // Root.
        Assert.Same(tree.A1.Transform, found);

        // The starting object is examined too, and being switched off does not hide it.
        Assert.True(Utility.GetChildObjectWithComponent<UIText>(tree.B.Transform, out found));
        Assert.Same(tree.B.Transform, found);

        Assert.False(Utility.GetChildObjectWithComponent<Camera>(tree.Root.Transform, out found));
        Assert.Null(found);
    }

    [Fact]
    public void All_children_go_and_the_root_stays()
    {
        using var tree = new Tree();
        Utility.DestroyAllChildren(tree.Root.Transform);
        // A null root is accepted and does nothing.
        Utility.DestroyAllChildren(null);
        tree.Game.Step();

        Assert.False(tree.A.Alive());
        Assert.False(tree.A1.Alive());
        Assert.False(tree.B.Alive());
        Assert.True(tree.Root.Alive());
        Assert.Empty(tree.Root.Transform.Children);
    }

    [Fact]
    public void An_object_is_destroyed_only_while_the_game_runs()
    {
        using var tree = new Tree();
        Utility.DestroyObject(tree.A1);
        Utility.DestroyObject(null);
        tree.Game.Step();
        Assert.False(tree.A1.Alive());

        // The step after Quit lets the game stop; from then on DestroyObject must leave B alone.
        tree.Game.Engine.Quit();
        tree.Game.Step();
        Utility.DestroyObject(tree.B);
        tree.Game.Step();
        Assert.True(tree.B.Alive());
    }

    [Fact]
    public void Image_sizes_are_never_read()
    {
        // The texture is 8 by 4, yet the answer is false with both sizes 0.
        Assert.False(Utility.GetImageSize(new Runtime.Graphics.Texture("t", 8, 4), out var w, out var h));
        Assert.Equal((0, 0), (w, h));
    }

    [Fact]
    public void Sprites_load_by_name_from_the_shipped_art_and_unknown_ones_are_null()
    {
        using var game = new ShippedGame();
        var mask = Utility.LoadSprite("pickups/mask");
        Assert.NotNull(mask);
        Assert.Equal((16, 16), (mask.Region.Width, mask.Region.Height));
        Assert.Null(Utility.LoadSprite("pickups/no_such_thing"));
        // A name that climbs out of the art directory gives null like any unknown name, without an
        // exception.
        Assert.Null(Utility.LoadSprite("../../etc/passwd/0"));

        using var bare = new TestGame(_ => { });
        // The shipped game is still open at this point; the lookup goes to the game created last,
        // which has no such sprite.
        Assert.Null(Utility.LoadSprite("pickups/mask"));
    }

    [Fact]
    public void Materials_load_by_name_and_are_made_with_a_shader_name_and_a_sheets_texture()
    {
        using var game = new ShippedGame();
        var effects = Utility.LoadMaterial("sprite_effects");
        Assert.NotNull(effects);
        Assert.Equal("Sprites/Effects", effects.Shader);
        Assert.Equal(Color.White, effects.GetColor(Material.FlashColor));
        // Loading the same name again returns the same instance, so a change made through one
        // reference shows in the other.
        Assert.Same(effects, Utility.LoadMaterial("sprite_effects"));
        Assert.Null(Utility.LoadMaterial("no_such_material"));
        Assert.Null(Utility.LoadMaterial("../settings/links"));

        var made = Utility.CreateMaterial("Sprites/Effects", "player");
        Assert.Equal(("Sprites/Effects", "player"), (made.Shader, made.Texture?.Name));
        // An unknown sheet does not stop the material from being made; only its texture is null.
        Assert.Null(Utility.CreateMaterial("Sprites/Effects", "no_such_sheet").Texture);
    }

    /// Asks every frame whether its target was touched.
    public sealed class TouchProbe : Component
    {
        public SceneObject? Target;
        public readonly List<bool> Seen = [];

        /// <summary>
        /// Adds one entry per update, so a position in Seen is a frame number counted from the
        /// first step.
        /// </summary>
        protected override void Update() => Seen.Add(Utility.ObjectTouched(Target!));
    }

    [Fact]
    public void An_object_counts_as_touched_only_in_the_frame_the_pointer_goes_down_on_it()
    {
        TouchProbe probe = null!, other = null!;
        using var game = new TestGame(e =>
        {
            var camera = e.CreateObject("Main Camera");
            camera.Tag = Camera.MainCameraTag;
            camera.AddComponent<Camera>();
            var button = e.CreateObject("Button");
            button.AddComponent<BoxCollider>().Size = new Vector2(2, 2);
            var far = e.CreateObject("Far");
            // The press lands in the middle of the screen, over Button at the origin. Far is 6
            // units to the side with a box 2 wide, so it must not react.
            far.Transform.Position = new Vector3(6, 0, 0);
            far.AddComponent<BoxCollider>().Size = new Vector2(2, 2);
            probe = e.CreateObject("Probe").AddComponent<TouchProbe>();
            probe.Target = button;
            other = e.CreateObject("Probe2").AddComponent<TouchProbe>();
            other.Target = far;
        });
        game.Load(0);
        game.Step();

        game.Engine.Input.PointerDown(Camera.PixelWidth / 2f, Camera.PixelHeight / 2f);
        game.Step(3);
        game.Engine.Input.PointerUp(Camera.PixelWidth / 2f, Camera.PixelHeight / 2f);
        game.Step();

        // Five steps, five entries: one before the press, the frame of the press, two with the
        // pointer held, and one after release. Holding does not count as touching.
        Assert.Equal([false, true, false, false, false], probe.Seen);
        Assert.DoesNotContain(true, other.Seen);
    }
}
